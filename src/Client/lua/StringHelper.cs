using Engine;

namespace Client;

/// <summary>
/// Names that scripts pass as text: asset classes for loads by class name, and the modes of the tweening library.
/// The mode parsers give a fixed default for a missing (null) text; otherwise they parse the text as the enumeration
/// does (case-sensitive member names, a number for the member of that value, a comma-separated list combining
/// values) and throw an argument error for any other text, which the calling binding catches and logs. The clip
/// animation's culling type is parsed the same way.
/// </summary>
public static class StringHelper
{
    /// <summary>
    /// The engine asset class of a name: the base object, scene object, sprite, font, material and shader classes
    /// by their names, the texture base for "Texture", "Texture2D" and "RenderTexture"; the base object class otherwise.
    /// </summary>
    public static Type StringToType(string? typename) => typename switch
    {
        "GameObject" => typeof(GameObject),
        "Sprite" => typeof(Sprite),
        "Font" => typeof(Font),
        "Material" => typeof(Material),
        "Shader" => typeof(Shader),
        "Texture" or "Texture2D" or "RenderTexture" => typeof(Texture),
        _ => typeof(Engine.Object),
    };

    /// <summary>The ease of that name; null gives linear easing.</summary>
    public static Ease StringToEase(string? easeName) => Parse(easeName, Ease.Linear);

    /// <summary>The loop type of that name; null gives incremental looping (each loop goes on from the last one's end).</summary>
    public static LoopType StringToLoopType(string? loopTypeName) => Parse(loopTypeName, LoopType.Incremental);

    /// <summary>The path type of that name; null gives a straight-line path.</summary>
    public static PathType StringToPathType(string? pathTypeName) => Parse(pathTypeName, PathType.Linear);

    /// <summary>The path mode of that name; null gives the full three-dimensional mode.</summary>
    public static PathMode StringToPathMode(string? pathModeName) => Parse(pathModeName, PathMode.Full3D);

    /// <summary>The rotate mode of that name; null gives the shortest way within 360 degrees.</summary>
    public static RotateMode StringToRotateMode(string? rotateModeName) => Parse(rotateModeName, RotateMode.Fast);

    /// <summary>The clip animation's culling type of that name; null gives culling based on the renderers.</summary>
    public static AnimationCullingType StringToAnimationCullingType(string? animationCullingName) =>
        Parse(animationCullingName, AnimationCullingType.BasedOnRenderers);

    private static T Parse<T>(string? name, T fallback) where T : struct, Enum =>
        name == null ? fallback : Enum.Parse<T>(name);
}
