namespace Engine;

/// <summary>What a camera renders for: the game, a scene view, a preview, a reflection.</summary>
[Flags]
public enum CameraType
{
    Game = 1,
    SceneView = 2,
    Preview = 4,
    VR = 8,
    Reflection = 16,
}
