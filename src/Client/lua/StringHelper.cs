using Engine;

namespace Client;

/// <summary>
/// Names of asset classes for loads by class name. The parsers of the tween package's modes and of the legacy
/// animation's culling type join this class with those engine parts.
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
}
