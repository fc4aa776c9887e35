using System.Globalization;
using System.Text;
using Engine;

namespace Content;

/// <summary>
/// Makes the pictures of every map folder under content/maps: one bundle per 512 × 512 tile,
/// "resources/assets/map/{id}/textures/{id}_{row}_{col}.vessarn" with the texture "{id}_{row}_{col}" (row 0 at
/// z = 0, the bottom of the picture); the whole-map picture at an eighth of the size,
/// "resources/assets/map/{id}/{id}_small.vessarn" with "{id}_small"; for every far background a map names,
/// "resources/assets/map/background/textures/{bg}.vessarn" with the texture "{bg}"; and the size table
/// "resources/assets/map/background/background.vessarn" holding "background.bytes" (records "bg{id} {w} {h} ",
/// sizes in world units). All are listed in the map manifest. The art is generated (see <see cref="MapTilePainter"/>).
/// </summary>
public static class MapTileBaker
{
    public const string BackgroundFolder = "assets/map/background/";
    public const string SizeTableBundle = BackgroundFolder + "background.vessarn";
    public const int SmallFactor = 8;
    public const int BackgroundWidth = 512;
    public const int BackgroundHeight = 256;

    /// <summary>The world size of every far background quad (wide enough to fill a view of size 340 and more).</summary>
    public static readonly (int Width, int Height) BackgroundWorldSize = (4096, 2048);

    /// <summary>Adds a bundle entry per picture to <paramref name="bundles"/> and returns their bytes by packaged path.
    /// Maps whose map.json does not read are left to the map packer, which reports them.</summary>
    public static Dictionary<string, byte[]> Build(string contentDir, List<BundleSource> bundles, BuildResult result)
    {
        var built = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        string root = Path.Combine(contentDir, MapPacker.MapsFolder);
        if (!Directory.Exists(root))
            return built;
        var backgrounds = new SortedSet<int>();
        foreach (string folder in Directory.EnumerateDirectories(root).OrderBy(f => f, StringComparer.Ordinal))
        {
            string file = Path.Combine(folder, MapFile.FileName);
            if (Path.GetFileName(folder).StartsWith('.') || !File.Exists(file))
                continue;
            MapFile? map = MapFile.Parse(File.ReadAllText(file), out _);
            if (map?.Picture is not { Width: > 0, Height: > 0 } picture || map.Id <= 0)
                continue;
            if (picture.Width > 64 * MapTilePainter.TileSize || picture.Height > 64 * MapTilePainter.TileSize)
            {
                result.Errors.Add($"{MapPacker.MapsFolder}/{map.Id}: a picture of {picture.Width} × {picture.Height} is larger than the tool makes tiles for");
                continue;
            }
            AddMap(map.Id, picture.Width, picture.Height, folder, bundles, built);
            if (map.Background is { Id: > 0 } bg)
                backgrounds.Add(bg.Id);
        }
        if (backgrounds.Count > 0)
            AddBackgrounds(backgrounds, root, bundles, built);
        return built;
    }

    /// <summary>The size table's text for the given background ids.</summary>
    public static string SizeTable(IEnumerable<int> ids)
    {
        var text = new StringBuilder();
        foreach (int id in ids)
            text.Append(CultureInfo.InvariantCulture, $"bg{id} {BackgroundWorldSize.Width} {BackgroundWorldSize.Height} \n");
        return text.ToString();
    }

    private static void AddMap(int id, int width, int height, string folder, List<BundleSource> bundles, Dictionary<string, byte[]> built)
    {
        int rows = (height + MapTilePainter.TileSize - 1) / MapTilePainter.TileSize;
        int cols = (width + MapTilePainter.TileSize - 1) / MapTilePainter.TileSize;
        for (int row = 0; row < rows; row++)
        {
            for (int col = 0; col < cols; col++)
            {
                string asset = $"{id}_{row}_{col}";
                byte[] png = Png(MapTilePainter.Tile(row, col, width, height), MapTilePainter.TileSize, MapTilePainter.TileSize);
                Add($"assets/map/{id}/textures/{asset}.vessarn", asset, png, folder, bundles, built);
            }
        }
        Color32[] small = MapTilePainter.Small(width, height, SmallFactor, out int w, out int h);
        Add($"assets/map/{id}/{id}_small.vessarn", $"{id}_small", Png(small, w, h), folder, bundles, built);
    }

    private static void AddBackgrounds(SortedSet<int> ids, string folder, List<BundleSource> bundles, Dictionary<string, byte[]> built)
    {
        foreach (int id in ids)
        {
            string name = id.ToString(CultureInfo.InvariantCulture);
            byte[] png = Png(MapTilePainter.Background(id, BackgroundWidth, BackgroundHeight), BackgroundWidth, BackgroundHeight);
            Add($"{BackgroundFolder}textures/{name}.vessarn", name, png, folder, bundles, built);
        }
        var writer = new AssetBundleWriter(SizeTableBundle);
        writer.AddText("Assets/background.bytes", AssetTypeRegistry.TextAssetType, SizeTable(ids));
        Register(SizeTableBundle, writer.ToArray(), folder, bundles, built);
    }

    private static void Add(string name, string asset, byte[] png, string folder, List<BundleSource> bundles, Dictionary<string, byte[]> built)
    {
        var writer = new AssetBundleWriter(name);
        writer.Add($"Assets/{asset}.png", "Texture2D", png);
        Register(name, writer.ToArray(), folder, bundles, built);
    }

    private static void Register(string name, byte[] bytes, string folder, List<BundleSource> bundles, Dictionary<string, byte[]> built)
    {
        string output = ContentLayout.ResourcesFolder + name;
        built[output] = bytes;
        bundles.Add(new BundleSource { Folder = folder, OutputPath = output, Name = name, Manifest = "map" });
    }

    private static byte[] Png(Color32[] pixels, int width, int height)
    {
        var texture = new Texture2D(width, height, TextureFormat.RGBA32, false);
        texture.SetPixels32(pixels);
        byte[] png = texture.EncodeToPNG();
        Engine.Object.DestroyImmediate(texture);
        return png;
    }
}
