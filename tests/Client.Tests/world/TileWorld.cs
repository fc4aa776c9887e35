using Client.Tests.Core;
using Engine;

namespace Client.Tests.World;

/// <summary>
/// The tile streaming's scene: the object tagged "Map" with "Background" holding "bg" (a far background quad) and
/// "image" (the template tile), the loader on "Background" over <see cref="FakeTileAssets"/>, and one frame stepped
/// so the loader's first frame has run. The size table holds backgrounds 12 (2048 × 1024) and 13 (640 × 480).
/// </summary>
internal sealed class TileWorld : IDisposable
{
    public const string Table = "bg12 2048 1024 \nbg13 640 480 ";

    public TileWorld(bool start = true)
    {
        ClientTestEnvironment.ResetAll();
        MapManager.ResetForTests();
        RenderAssets.Register();
        TagManager.AddTag("Map");
        Map = new GameObject("Map") { tag = "Map" };
        Background = new GameObject("Background");
        Background.transform.SetParent(Map.transform, false);
        Bg = new GameObject("bg").AddComponent<MapBgImage>();
        Bg.transform.SetParent(Background.transform, false);
        Template = new GameObject("image").AddComponent<MapImage>();
        Template.transform.SetParent(Background.transform, false);
        Assets.Objects[MapImageLoader.SizeTableBundle] = new TextAsset(Table);
        Loader = Background.AddComponent<MapImageLoader>();
        Loader.Assets = Assets;
        if (start)
            Step();
    }

    public FakeTileAssets Assets { get; } = new();
    public GameObject Map { get; }
    public GameObject Background { get; }
    public MapBgImage Bg { get; }
    public MapImage Template { get; }
    public MapImageLoader Loader { get; }

    public static void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            Runtime.Step(1f / 30f);
    }

    /// <summary>The (row, col) of every tile on the board, sorted.</summary>
    public List<(int Row, int Col)> Board()
    {
        var cells = new List<(int, int)>();
        for (int r = 0; r < Loader.MapRow; r++)
            for (int c = 0; c < Loader.MapCol; c++)
                if (Loader.TileAt(r, c) != null)
                    cells.Add((r, c));
        return cells;
    }

    public static List<(int Row, int Col)> Cells(int row0, int row1, int col0, int col1)
    {
        var cells = new List<(int, int)>();
        for (int r = row0; r <= row1; r++)
            for (int c = col0; c <= col1; c++)
                cells.Add((r, c));
        return cells;
    }

    public static string[] Errors() =>
        Debug.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Text).ToArray();

    public void Dispose()
    {
        MapManager.ResetForTests();
        ClientTestEnvironment.ResetAll();
    }
}
