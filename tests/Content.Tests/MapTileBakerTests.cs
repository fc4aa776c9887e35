/*
 * Bakes map pictures from small JSON descriptions and checks the bundles that come out. The tests
 * write map.json files into a temporary content folder, then Bake runs MapTileBaker over it and
 * hands back the built bytes by output path, the bundle list and the build result. Texture opens
 * one of those byte arrays as a bundle in memory and leaves it loaded, so Dispose must unload
 * bundles as well as delete the folder.
 */
using Content;
using Engine;

namespace Content.Tests;

/// <summary>The map pictures the content tool makes: a bundle per 512 × 512 tile, the small whole-map picture, the far
/// backgrounds and their size table, all in the map manifest.</summary>
public sealed class MapTileBakerTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so registration runs before
    /// every bake and must tolerate being repeated.
    /// </summary>
    public MapTileBakerTests() => RenderAssets.Register();

    public void Dispose()
    {
        AssetBundle.UnloadAllAssetBundles(true);
        _folder.Dispose();
    }

    /// <summary>
    /// The doubled dollar sign makes single braces literal JSON and double braces the inserted
    /// values. A bg of 0 means the map has no background.
    /// </summary>
    private static string MapJson(int id, int width, int height, int bg) => $$"""
        { "id": {{id}}, "picture": { "width": {{width}}, "height": {{height}} }, "plane": { "width": 10, "height": 10 },
          "cell": { "width": 10, "height": 10 }, "background": { "id": {{bg}}, "speed": 5, "rotation": 0 } }
        """;

    private (Dictionary<string, byte[]> Built, List<BundleSource> Bundles, BuildResult Result) Bake()
    {
        var bundles = new List<BundleSource>();
        var result = new BuildResult();
        var built = MapTileBaker.Build(_folder.ContentDir, bundles, result);
        return (built, bundles, result);
    }

    /// <summary>
    /// The bundle stays loaded on return because unloading it with its assets would destroy the
    /// texture the caller is about to read.
    /// </summary>
    private static Texture2D Texture(byte[] bundle, string asset)
    {
        AssetBundle? loaded = AssetBundle.LoadFromMemory(bundle);
        Assert.NotNull(loaded);
        Texture2D? texture = loaded!.LoadAsset<Texture2D>(asset);
        Assert.NotNull(texture);
        return texture!;
    }

    [Fact]
    public void A_1000_by_1500_picture_gives_two_columns_three_rows_a_small_picture_and_its_background()
    {
        _folder.File("maps/5/map.json", MapJson(5, 1000, 1500, 3));

        var (built, bundles, result) = Bake();

        Assert.True(result.Success, string.Join("\n", result.Errors));
        // Partial tiles count as whole ones: 1000 / 512 rounds up to 2 columns and 1500 / 512 to 3
        // rows, which makes 6 tiles. File names put the row before the column.
        var expected = new List<string>();
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 2; col++)
                expected.Add($"resources/assets/map/5/textures/5_{row}_{col}.vessarn");
        expected.Add("resources/assets/map/5/5_small.vessarn");
        expected.Add("resources/assets/map/background/textures/3.vessarn");
        expected.Add("resources/assets/map/background/background.vessarn");
        Assert.Equal(expected.Order(StringComparer.Ordinal), built.Keys.Order(StringComparer.Ordinal));
        Assert.All(bundles, b => Assert.Equal("map", b.Manifest));
        Assert.Equal(built.Keys.Order(StringComparer.Ordinal), bundles.Select(b => b.OutputPath).Order(StringComparer.Ordinal));

        Texture2D small = Texture(built["resources/assets/map/5/5_small.vessarn"], "5_small");
        // The small picture is an eighth of the full size, rounded down: 1000 / 8 = 125 and 1500 /
        // 8 = 187.5, giving 187.
        Assert.Equal((125, 187), (small.width, small.height));
        AssetBundle? table = AssetBundle.LoadFromMemory(built["resources/assets/map/background/background.vessarn"]);
        Assert.Equal("bg3 4096 2048 \n", table!.LoadAsset<TextAsset>("background.bytes")!.text);
        Texture2D bg = Texture(built["resources/assets/map/background/textures/3.vessarn"], "3");
        Assert.Equal((512, 256), (bg.width, bg.height));
    }

    [Theory]
    [InlineData(0, 0, 100, 100, true)]
    [InlineData(2, 1, 100, 100, true)]
    [InlineData(1, 0, 300, 40, true)]
    [InlineData(2, 1, 500, 100, false)]    // past the picture's right end: grey
    public void A_tile_is_512_square_in_its_own_colour_with_row_0_at_the_bottom(int row, int col, int x, int y, bool own)
    {
        _folder.File("maps/5/map.json", MapJson(5, 1000, 1500, 0));
        var (built, _, _) = Bake();

        Texture2D tile = Texture(built[$"resources/assets/map/5/textures/5_{row}_{col}.vessarn"], $"5_{row}_{col}");

        Assert.Equal((512, 512), (tile.width, tile.height));
        // GetPixels32 returns rows from the bottom up, so y counts from the tile's lower edge. In
        // the grey case the picture x is 1 * 512 + 500 = 1012, beyond the width of 1000, while y
        // is 2 * 512 + 100 = 1124, still within 1500.
        Color32 pixel = tile.GetPixels32()[y * 512 + x];
        Color32 expected = own ? MapTilePainter.BaseColor(row, col) : new Color32(40, 40, 40, 255);
        Assert.Equal(expected, pixel);
    }

    [Fact]
    public void The_small_picture_agrees_with_the_tiles()
    {
        // At 1024 square the small picture is 128 wide, and each of its pixels takes the picture
        // pixel at 8 * n + 4: 10 gives 84, 70 gives 564, and 564 - 512 = 52 inside row 1.
        _folder.File("maps/5/map.json", MapJson(5, 1024, 1024, 0));
        var (built, _, _) = Bake();
        Color32[] tile = Texture(built["resources/assets/map/5/textures/5_1_0.vessarn"], "5_1_0").GetPixels32();
        Color32[] small = Texture(built["resources/assets/map/5/5_small.vessarn"], "5_small").GetPixels32();

        // Small pixel (10, 70) samples picture pixel (84, 564): tile (1, 0) at (84, 52).
        Assert.Equal(tile[52 * 512 + 84], small[70 * 128 + 10]);
    }

    [Fact]
    public void Without_a_background_there_is_no_size_table_and_a_huge_picture_is_refused()
    {
        _folder.File("maps/5/map.json", MapJson(5, 512, 512, 0));
        // A refused map only adds an error; map 5 in the same run must still be built.
        _folder.File("maps/6/map.json", MapJson(6, 40000, 512, 0));

        var (built, _, result) = Bake();

        Assert.Equal(["resources/assets/map/5/5_small.vessarn", "resources/assets/map/5/textures/5_0_0.vessarn"],
            built.Keys.Order(StringComparer.Ordinal));
        Assert.Contains(result.Errors, e => e.Contains("maps/6") && e.Contains("larger"));
    }
}
