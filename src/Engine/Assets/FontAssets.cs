namespace Engine;

/// <summary>
/// The asset type "Font" (a <see cref="Font"/> from the bytes of a TrueType file; files ".ttf" and ".otf") for
/// bundles and built-in resources. The file's face comes first; the system faces of <see cref="Font.SystemFontFiles"/>
/// follow it, so characters the file lacks (a CJK face often has no Latin letters) still draw. The player calls <see cref="Register"/> once at start; calling it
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
        {
            Debug.LogError($"The font asset '{data.Name}' is not a TrueType font");
            return null;
        }
        foreach (string file in Font.SystemFontFiles)
        {
            try
            {
                var info = new FileInfo(file);
                if (info.Exists && info.Length != data.Bytes.Length)
                    font.AddFace(File.ReadAllBytes(file));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"The fallback font face {file} could not be read: {e.Message}");
            }
        }
        return font;
    }
}
