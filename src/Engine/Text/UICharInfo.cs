namespace Engine;

/// <summary>A laid-out character: the pen position before it (x, and the baseline y) and its advance.</summary>
public struct UICharInfo
{
    public Vector2 cursorPos;
    public float charWidth;
}
