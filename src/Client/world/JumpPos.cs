namespace Client;

/// <summary>
/// A waypoint of a jump connection: its world position, and the time, height and centre that the scripts
/// pass for the hop to it (the framework does not read those three).
/// </summary>
public class JumpPos
{
    public float x;
    public float y;
    public float z;
    public float t;
    public float h;
    public float c;
}
