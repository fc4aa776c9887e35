using System.Globalization;
using Engine;
using Platform.Nav;

namespace Content;

/// <summary>
/// Builds the configuration bundle of every map folder under content/maps (content/maps/README.md):
/// "resources/assets/map/{id}/{id}_cfg.vessarn", listed in the map manifest, with the text assets "{id}_nav" (the nav
/// mesh of the grid's walkable cells, in the navigation library's byte format) and "{id}_region" (the region file).
/// Checks: the folder is named after the map's id; sizes are positive and the grid covers the ground plane; every
/// jump connection has a letter a to z of its own, a key (the id's low byte) that is not 0 and not shared, jump cells
/// in the grid and waypoints whose last one lies on the nav mesh.
/// </summary>
public static class MapPacker
{
    public const string MapsFolder = "maps";

    /// <summary>
    /// Builds the maps and adds a bundle entry for each to <paramref name="bundles"/>; returns their bytes by packaged
    /// path. Problems go to <paramref name="result"/>; a folder without maps adds nothing.
    /// </summary>
    public static Dictionary<string, byte[]> Build(string contentDir, List<BundleSource> bundles, BuildResult result)
    {
        var built = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        string root = Path.Combine(contentDir, MapsFolder);
        if (!Directory.Exists(root))
            return built;
        foreach (string folder in Directory.EnumerateDirectories(root).OrderBy(f => f, StringComparer.Ordinal))
        {
            if (Path.GetFileName(folder).StartsWith('.'))
                continue;
            if (!TryBuild(folder, result.Errors, out int id, out byte[] bytes))
                continue;
            string name = $"assets/map/{id}/{id}_cfg.vessarn";
            string output = ContentLayout.ResourcesFolder + name;
            if (bundles.Any(b => b.OutputPath == output))
            {
                result.Errors.Add($"{output}: written from both {MapsFolder}/{id} and a bundle folder");
                continue;
            }
            bundles.Add(new BundleSource { Folder = folder, OutputPath = output, Name = name, Manifest = "map" });
            built[output] = bytes;
        }
        return built;
    }

    /// <summary>Builds the bundle of one map folder; false with the reasons added to <paramref name="errors"/>.</summary>
    public static bool TryBuild(string folder, List<string> errors, out int id, out byte[] bundle)
    {
        id = 0;
        bundle = [];
        string where = $"{MapsFolder}/{Path.GetFileName(folder)}";
        int before = errors.Count;
        string mapText, gridText;
        try
        {
            mapText = File.ReadAllText(Path.Combine(folder, MapFile.FileName));
            gridText = File.ReadAllText(Path.Combine(folder, MapGrid.FileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.Add($"{where}: {e.Message}");
            return false;
        }
        MapFile? map = MapFile.Parse(mapText, out string error);
        if (map == null)
        {
            errors.Add($"{where}/{MapFile.FileName}: {error}");
            return false;
        }
        CheckMap(map, Path.GetFileName(folder), where, errors);
        Dictionary<char, byte> keys = JumpKeys(map, where, errors);
        if (errors.Count > before)
            return false;
        MapGrid? grid = MapGrid.Parse(gridText, keys, $"{where}/{MapGrid.FileName}", errors);
        if (grid == null)
            return false;
        CheckCover(map, grid, where, errors);
        foreach (MapJump jump in map.Jumps ?? [])
        {
            if (!grid.JumpLetters.Contains(jump.Cell[0]))
                errors.Add($"{where}: connection {jump.Id} has no jump cells ('{jump.Cell}') in the grid");
        }
        if (errors.Count > before)
            return false;

        byte[] nav = BuildNav(map, grid, where, errors);
        if (errors.Count > before)
            return false;
        id = map.Id;
        var writer = new AssetBundleWriter($"assets/map/{id}/{id}_cfg.vessarn");
        writer.Add($"Assets/{id}_nav.bytes", AssetTypeRegistry.TextAssetType, nav);
        writer.AddText($"Assets/{id}_region.json", AssetTypeRegistry.TextAssetType, RegionFileWriter.Write(map, grid));
        bundle = writer.ToArray();
        return true;
    }

    private static void CheckMap(MapFile map, string folderName, string where, List<string> errors)
    {
        if (map.Id <= 0 || folderName != map.Id.ToString(CultureInfo.InvariantCulture))
            errors.Add($"{where}: the map id {map.Id} must be positive and the folder's name");
        foreach (var (key, size) in new[] { ("picture", map.Picture), ("plane", map.Plane), ("cell", map.Cell) })
        {
            if (size == null || size.Width <= 0 || size.Height <= 0)
                errors.Add($"{where}: '{key}' needs a positive width and height");
        }
    }

    private static Dictionary<char, byte> JumpKeys(MapFile map, string where, List<string> errors)
    {
        var keys = new Dictionary<char, byte>();
        var byKey = new Dictionary<byte, int>();
        foreach (MapJump jump in map.Jumps ?? [])
        {
            byte key = (byte)jump.Id;
            if (jump.Cell.Length != 1 || jump.Cell[0] is < 'a' or > 'z')
                errors.Add($"{where}: connection {jump.Id} needs a cell letter from a to z, not '{jump.Cell}'");
            else if (!keys.TryAdd(jump.Cell[0], key))
                errors.Add($"{where}: two connections use the cell letter '{jump.Cell}'");
            if (key == 0)
                errors.Add($"{where}: connection {jump.Id} has the key 0 (its id's low byte), which names no connection");
            else if (!byKey.TryAdd(key, jump.Id))
                errors.Add($"{where}: the connections {byKey[key]} and {jump.Id} share the key {key}");
            if (jump.Positions is not { Count: > 0 })
                errors.Add($"{where}: connection {jump.Id} has no waypoints");
        }
        return keys;
    }

    private static void CheckCover(MapFile map, MapGrid grid, string where, List<string> errors)
    {
        long width = (long)grid.Columns * map.Cell!.Width, depth = (long)grid.Rows * map.Cell.Height;
        if (width < map.Plane!.Width || depth < map.Plane.Height)
            errors.Add($"{where}: the grid of {grid.Columns} × {grid.Rows} cells ({width} × {depth}) does not cover the "
                + $"plane of {map.Plane.Width} × {map.Plane.Height}");
    }

    private static byte[] BuildNav(MapFile map, MapGrid grid, string where, List<string> errors)
    {
        var builder = new NavMeshBuilder(grid.Columns, grid.Rows, map.Cell!.Width, map.Cell.Height);
        for (int row = 0; row < grid.Rows; row++)
            for (int col = 0; col < grid.Columns; col++)
                builder.SetWalkable(col, row, grid.Walkable[col + grid.Columns * row]);
        if (!builder.TryBuild(out NavMesh? mesh, out string error))
        {
            errors.Add($"{where}: the nav mesh cannot be built: {error}");
            return [];
        }
        byte[] bytes = NavMeshWriter.Write(mesh);
        IntPtr handle = Trelvane.CreateNavMeshWithData(bytes, bytes.Length);
        if (handle == IntPtr.Zero)
        {
            errors.Add($"{where}: the nav mesh does not read back: {Trelvane.LastError}");
            return [];
        }
        foreach (MapJump jump in map.Jumps ?? [])
        {
            MapJumpPosition last = jump.Positions![^1];
            if (Trelvane.FindNearestPoly(handle, last.X, last.Y, last.Z) == 0)
                errors.Add($"{where}: the last waypoint ({last.X}, {last.Y}, {last.Z}) of connection {jump.Id} is not on the nav mesh");
        }
        return bytes;
    }
}
