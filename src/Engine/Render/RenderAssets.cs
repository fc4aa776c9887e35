namespace Engine;

/// <summary>
/// The rendering's asset types for bundles and built-in resources: "Texture2D" (PNG bytes; files ".png"),
/// "Sprite" (a PNG as a sprite of the whole picture, pivot in the middle, 100 pixels per unit), "Shader" (our
/// shader text, see <see cref="ShaderParser"/>; files ".shader"), "Mesh" (see <see cref="MeshAsset"/>; files
/// ".mesh") and "Material" (see <see cref="MaterialAsset"/>; files ".mat"). The player calls
/// <see cref="Register"/> once at start; calling it again (after the registry was reset) registers them again.
/// <para>
/// <see cref="Resolve"/> gives the built-in assets by path for scene files: "builtin:Quad", "builtin:Cube",
/// "builtin:Plane" (meshes), "builtin:DefaultMaterial" (white "Engine/Diffuse"), "builtin:SpriteMaterial",
/// "builtin:white", "builtin:black", "builtin:gray", "builtin:bump" (textures) and "builtin:&lt;shader name&gt;".
/// </para>
/// </summary>
public static class RenderAssets
{
    public const string Texture2DType = "Texture2D";
    public const string SpriteType = "Sprite";
    public const string ShaderType = "Shader";
    public const string MeshType = "Mesh";
    public const string MaterialType = "Material";
    public const string BuiltinPrefix = "builtin:";

    public static void Register()
    {
        AssetTypeRegistry.Register(Texture2DType, LoadTexture, typeof(Texture2D));
        AssetTypeRegistry.Register(SpriteType, LoadSprite, typeof(Sprite));
        AssetTypeRegistry.Register(ShaderType, LoadShader, typeof(Shader));
        AssetTypeRegistry.Register(MeshType, d => MeshAsset.Read(d.Text, d.Name), typeof(Mesh));
        AssetTypeRegistry.Register(MaterialType, d => MaterialAsset.Read(d.Text, d.Name, d.Bundle), typeof(Material));
        AssetTypeRegistry.RegisterExtension(".png", Texture2DType);
        AssetTypeRegistry.RegisterExtension(".shader", ShaderType);
        AssetTypeRegistry.RegisterExtension(".mesh", MeshType);
        AssetTypeRegistry.RegisterExtension(".mat", MaterialType);
    }

    /// <summary>A built-in rendering asset named "builtin:…" of a class assignable to <paramref name="type"/>, or null.</summary>
    public static Object? Resolve(string path, Type type)
    {
        if (path == null || !path.StartsWith(BuiltinPrefix, StringComparison.OrdinalIgnoreCase))
            return null;
        string name = path[BuiltinPrefix.Length..];
        Object? found = name.ToLowerInvariant() switch
        {
            "quad" => Primitives.GetMesh(PrimitiveType.Quad),
            "cube" => Primitives.GetMesh(PrimitiveType.Cube),
            "plane" => Primitives.GetMesh(PrimitiveType.Plane),
            "defaultmaterial" => Primitives.DefaultMaterial,
            "spritematerial" => SpriteRenderer.DefaultMaterial,
            "white" or "black" or "gray" or "grey" or "bump" or "red" => Texture2D.BuiltinByName(name),
            _ => Shader.Find(name),
        };
        return found != null && type.IsInstanceOfType(found) ? found : null;
    }

    private static Object? LoadTexture(AssetBundleEntryData data)
    {
        var texture = new Texture2D(1, 1) { name = data.ShortName };
        return texture.LoadImage(data.Bytes) ? texture : null;
    }

    private static Object? LoadSprite(AssetBundleEntryData data)
    {
        var texture = new Texture2D(1, 1) { name = data.ShortName };
        if (!texture.LoadImage(data.Bytes))
            return null;
        return Sprite.Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f, 0.5f));
    }

    private static Object? LoadShader(AssetBundleEntryData data)
    {
        Shader? shader = ShaderParser.Parse(data.Text, out string error);
        if (shader == null)
        {
            Debug.LogError($"The shader asset '{data.Name}' cannot be read: {error}");
            return null;
        }
        ShaderLibrary.Add(shader);
        return shader;
    }
}
