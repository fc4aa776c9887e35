namespace Engine;

/// <summary>A laid-out line: its first character, its height and the y of its top (pixels, in the generator's space).</summary>
public struct UILineInfo
{
    public int startCharIdx;
    public int height;
    public float topY;
    public float leading;
}
