namespace Engine;

/// <summary>
/// The asset type "Font" (a <see cref="Font"/> with one face, from the bytes of a TrueType file; files ".ttf" and
/// ".otf") for bundles and built-in resources. The player calls <see cref="Register"/> once at start; calling it
/// again (after the registry was reset) registers it again. Bytes that are not a font file load as nothing, with an
/// error in the engine log.
/// </summary>
public static class FontAssets
{
    public const string FontType = "Font";

    public static void Register()
    {
        AssetTypeRegistry.Register(FontType, LoadFont, typeof(Font));
        AssetTypeRegistry.RegisterExtension(".ttf", FontType);
        AssetTypeRegistry.RegisterExtension(".otf", FontType);
    }

    private static Object? LoadFont(AssetBundleEntryData data)
    {
        Font? font = Font.CreateFromFontData(data.ShortName, data.Bytes);
        if (font == null)
            Debug.LogError($"The font asset '{data.Name}' is not a TrueType font");
        return font;
    }
}
