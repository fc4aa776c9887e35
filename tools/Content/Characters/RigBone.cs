using Engine;

namespace Content;

/// <summary>A bone of a character source: its parent (-1 for none), pivot and body box, in character space.</summary>
public sealed class RigBone
{
    public string Name = "";
    public int Parent = -1;
    public Vector3 Pivot;
    public Vector3 BoxCenter;
    public Vector3 BoxSize;
    public bool Exposed;
}
