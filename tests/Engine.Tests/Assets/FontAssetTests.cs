/*
 * Packs raw bytes into an in-memory bundle as a font asset and checks what comes back when it is
 * loaded by name. The constructor registers the font loader after the reset, and disposal resets
 * the engine again.
 */
namespace Engine.Tests.Assets;

public sealed class FontAssetTests : IDisposable
{
    private const string CjkFace = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    public FontAssetTests()
    {
        Runtime.Reset();
        FontAssets.Register();
    }

    public void Dispose() => Runtime.Reset();

    private static Font? LoadFontAsset(byte[] bytes)
    {
        // The entry is stored as "Assets/face.ttf" but asked for as "face", so the lookup has to
        // work without folder and extension.
        var writer = new AssetBundleWriter("fonts.vessarn");
        writer.Add("Assets/face.ttf", FontAssets.FontType, bytes);
        var bundle = AssetBundle.LoadFromMemory(writer.ToArray())!;
        return bundle.LoadAsset<Font>("face");
    }

    [Fact]
    public void ACjkFaceFromABundleFallsBackToTheSystemLatinFace()
    {
        Assert.True(File.Exists(CjkFace) && File.Exists(Font.SystemFontFiles[0]), "the setup script installs both fonts");
        var font = LoadFontAsset(File.ReadAllBytes(CjkFace))!;
        // The bundle's own face first, then the Latin system face; the same CJK file is not added twice.
        Assert.Equal(2, font.faceCount);
    }

    [Fact]
    public void BytesThatAreNotAFontLoadAsNothingWithAnError()
    {
        // The bundle itself is valid here; the failure comes from the font loader, as null plus a
        // logged error.
        Assert.Null(LoadFontAsset("not a font"u8.ToArray()));
        Assert.True(Debug.Contains(LogType.Error, "is not a TrueType font"));
    }
}
