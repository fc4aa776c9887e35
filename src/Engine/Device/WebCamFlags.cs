namespace Engine;

/// <summary>What a camera device can do: it faces the user, it can focus on a point.</summary>
[Flags]
public enum WebCamFlags
{
    FrontFacing = 1,
    AutoFocusPointSupported = 2,
}
