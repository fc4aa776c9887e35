/*
 * Bakes emoticon pages and sprites from a JSON source and reads the bundles back through the
 * engine's loader. Most tests go through Bake, which writes the source and runs only the baker;
 * the sample test runs the full build instead, since the manifest and the packaged files come from
 * there. Bundles opened by the tests are not unloaded one by one: disposing the ContentFolder
 * unloads them all.
 */
using System.Text.Json;
using Content;
using Engine;

namespace Content.Tests;

/// <summary>The generated emoticon packs and sprite bundles: the index names every page's emoticons and frame
/// counts, each page bundle holds one sprite "A_B" per frame, the sprite bundles hold their pictures at their size,
/// all listed by the UI manifest; bad sources are refused with their place.</summary>
public sealed class EmotionBakerTests : IDisposable
{
    /// <summary>
    /// Every count differs (3, 2 and 4 frames, a 64 by 37 sprite), so swapped pages, emoticons or
    /// sides would show up in the assertions.
    /// </summary>
    private const string Source = """
        { "size": 16,
          "pages": [ [ { "colour": "#ffcc33", "motion": "bounce", "frames": 3 }, { "colour": "#ff0000", "motion": "blink", "frames": 2 } ],
                     [ { "colour": "#00ff00", "motion": "spin", "frames": 4 } ] ],
          "sprites": { "chat": [ { "name": "coin", "width": 64, "height": 37, "shape": "coin", "colour": "#f2c230" } ] } }
        """;

    private readonly ContentFolder _content = new();

    /// <summary>
    /// Runs before each test, so the render asset types are registered before a bundle with sprites
    /// is opened.
    /// </summary>
    public EmotionBakerTests() => RenderAssets.Register();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Returns the built bytes by output path; the bundle records and the errors come back through
    /// the out parameters.
    /// </summary>
    private Dictionary<string, byte[]> Bake(string source, out List<BundleSource> bundles, out BuildResult result)
    {
        _content.File("emotions/emotions.json", source);
        bundles = new List<BundleSource>();
        result = new BuildResult();
        return EmotionBaker.Build(_content.ContentDir, bundles, result);
    }

    [Fact]
    public void The_index_and_the_pages_hold_every_frame_of_every_emoticon()
    {
        var built = Bake(Source, out var bundles, out var result);

        Assert.True(result.Success, string.Join("\n", result.Errors));
        // Keys are sorted ordinally, so the check does not depend on the order in which the baker
        // adds them. Each page's bundle is named by its zero-based number.
        Assert.Equal(["resources/assets/emotion/0.vessarn", "resources/assets/emotion/1.vessarn", "resources/assets/emotion/emotion.vessarn",
            "resources/assets/sprites/chat.vessarn"], built.Keys.Order(StringComparer.Ordinal));
        Assert.All(bundles, b => Assert.Equal("ui", b.Manifest));

        AssetBundle index = AssetBundle.LoadFromMemory(built["resources/assets/emotion/emotion.vessarn"])!;
        TextAsset text = Assert.Single(index.LoadAllAssets<TextAsset>());
        Assert.Equal("emotion", text.name);
        using JsonDocument json = JsonDocument.Parse(text.text);
        // Flattens each pack to its index and a list of "emoticon:frame count", so that a whole
        // pack is compared as one value.
        var packs = json.RootElement.GetProperty("pack").EnumerateArray()
            .Select(p => (p.GetProperty("pack_ind").GetInt32(),
                string.Join(",", p.GetProperty("pack_emo").EnumerateArray().Select(e => $"{e.GetProperty("emo_ind").GetInt32()}:{e.GetProperty("emo_num").GetInt32()}"))))
            .ToArray();
        // Emoticon indexes start at 0 here, while the sprite names below start at 1: emoticon 0
        // with 3 frames is stored as 1_1, 1_2 and 1_3.
        Assert.Equal([(0, "0:3,1:2"), (1, "0:4")], packs);

        AssetBundle page0 = AssetBundle.LoadFromMemory(built["resources/assets/emotion/0.vessarn"])!;
        Sprite[] frames = page0.LoadAllAssets<Sprite>();
        Assert.Equal(["1_1", "1_2", "1_3", "2_1", "2_2"], frames.Select(s => s.name));
        Assert.All(frames, s => Assert.Equal((16f, 16f), (s.rect.width, s.rect.height)));
        // The frames of a bouncing face differ from each other.
        Assert.NotEqual(frames[0].texture.GetPixels32(), frames[1].texture.GetPixels32());

        Sprite coin = Assert.Single(AssetBundle.LoadFromMemory(built["resources/assets/sprites/chat.vessarn"])!.LoadAllAssets<Sprite>());
        Assert.Equal(("coin", 64f, 37f), (coin.name, coin.rect.width, coin.rect.height));
        // The corner of the rectangle lies outside the coin's round shape and is transparent; the
        // pixel near the middle, (32, 18) of 64 by 37, is opaque.
        Assert.Equal(0, coin.texture.GetPixel(0, 0).a);
        Assert.Equal(1f, coin.texture.GetPixel(32, 18).a);
    }

    [Fact]
    public void The_sample_content_builds_its_packs_into_the_packaged_folder_and_the_ui_manifest_the_same_each_time()
    {
        string sample = File.ReadAllText(Path.Combine(RepositoryContent.Folder, "emotions/emotions.json"));
        _content.Sample().File("emotions/emotions.json", sample);

        BuildResult first = _content.Build();
        Assert.True(first.Success, string.Join("\n", first.Errors));
        byte[] page = File.ReadAllBytes(_content.Out("resources/assets/emotion/0.vessarn"));
        // The manifest lists bundles from "assets/" on, without the "resources/" that begins their
        // packaged paths.
        string[] listed = AssetBundle.LoadFromFile(_content.Out("resources/resources_ui.vessarn"))!
            .LoadAsset<AssetBundleManifest>(AssetBundleFormat.ManifestAssetName)!.GetAllAssetBundles();
        Assert.Contains("assets/emotion/emotion.vessarn", listed);
        Assert.Contains("assets/emotion/1.vessarn", listed);
        Assert.Contains("assets/sprites/chat.vessarn", listed);
        // The manifest bundle is still open here, so it is unloaded before the second build writes
        // the same output again.
        AssetBundle.UnloadAllAssetBundles(true);

        Assert.True(_content.Build().Success);
        // Byte equality means that the baked pages may not depend on anything that varies between
        // runs, such as time or unseeded random numbers.
        Assert.Equal(page, File.ReadAllBytes(_content.Out("resources/assets/emotion/0.vessarn")));
    }

    /// <summary>
    /// Places in the messages are zero-based, as in pages[0][0]. The sprite rows show that a bundle
    /// name with a capital is refused, that "a" and "A" count as the same sprite name, and that a
    /// name may not be a path.
    /// </summary>
    [Theory]
    [InlineData("{ \"pages\": [ [ { \"colour\": \"#ffcc33\", \"motion\": \"wobble\", \"frames\": 3 } ] ] }", "pages[0][0].motion")]
    [InlineData("{ \"pages\": [ [ { \"colour\": \"yellow\", \"motion\": \"spin\", \"frames\": 3 } ] ] }", "pages[0][0].colour")]
    [InlineData("{ \"pages\": [ [ { \"colour\": \"#ffcc33\", \"motion\": \"spin\", \"frames\": 0 } ] ] }", "pages[0][0].frames")]
    [InlineData("{ \"pages\": [ [ ] ] }", "pages[0] has no emoticon")]
    [InlineData("{ \"sprites\": { \"Chat\": [] } }", "'Chat'")]
    [InlineData("{ \"sprites\": { \"chat\": [ { \"name\": \"a\", \"width\": 4, \"height\": 4, \"shape\": \"box\", \"colour\": \"#000000\" }, { \"name\": \"A\", \"width\": 4, \"height\": 4, \"shape\": \"box\", \"colour\": \"#000000\" } ] } }", "named twice")]
    [InlineData("{ \"sprites\": { \"chat\": [ { \"name\": \"../a\", \"width\": 4, \"height\": 4, \"shape\": \"box\", \"colour\": \"#000000\" } ] } }", ".name")]
    [InlineData("{ \"extra\": 1 }", "unknown key 'extra'")]
    [InlineData("{ \"pages\": ", "not valid JSON")]
    public void A_bad_source_is_refused_with_its_place_and_makes_nothing(string source, string expected)
    {
        var built = Bake(source, out var bundles, out var result);

        Assert.Empty(built);
        Assert.Empty(bundles);
        // One defect must give exactly one error, with no follow-up errors from later steps.
        string error = Assert.Single(result.Errors);
        Assert.StartsWith("emotions/emotions.json: ", error, StringComparison.Ordinal);
        Assert.Contains(expected, error);
    }
}
