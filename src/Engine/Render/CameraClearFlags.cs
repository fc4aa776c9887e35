namespace Engine;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Clears colour (to the background colour: there is no sky) and depth.</summary>
    Skybox = 1,
    /// <summary>Clears colour to the background colour, and depth.</summary>
    SolidColor = 2,
    /// <summary>Clears depth only: the camera draws over what is there.</summary>
    Depth = 3,
    /// <summary>Clears nothing.</summary>
    Nothing = 4,
}
