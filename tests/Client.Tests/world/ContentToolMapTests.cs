/*
 * Runs the content tool as a separate dotnet process on map folders written to a temporary
 * directory, then checks its exit code, its error text and the files it leaves. Map writes the
 * sources of one map, RunTool packs a whole content folder into a sibling folder ending in "-out",
 * and the tests read the result from there. One valid grid and one JSON template serve as the
 * base, and the faulty cases each change a detail of them. The template's sizes, waypoint and
 * water quad are matched to that grid, so they have to be changed together.
 */
using System.Diagnostics;
using Client.Tests.Core;
using Engine;

namespace Client.Tests.World;

/// <summary>
/// The content tool's map step (tools/Content, run as the build runs it) on small content folders: a map folder
/// becomes a configuration bundle in the map manifest whose nav bytes and region file the client accepts, and
/// faulty map sources stop the build with a reason each.
/// </summary>
public sealed class ContentToolMapTests : IDisposable
{
    /// <summary>
    /// Four columns by two rows; with cells of 64 × 112 this covers the plane of 256 × 224 exactly.
    /// The '~' at column 3 of the upper line is the cell that the template's water quad covers.
    /// </summary>
    private const string GoodGrid = "..a~\n1#..\n";

    private readonly string _root = Directory.CreateTempSubdirectory("map-tool-").FullName;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Doubled braces interpolate and single ones are plain JSON. The jumps text lands after the
    /// first connection, so it must start with a comma, and so must extra, which follows the cell
    /// object. The waypoint (96, 0, 56) falls in column 1 of row 0, the '#' cell.
    /// </summary>
    private static string MapJson(int id = 5, string jumps = "", string extra = "") => $$"""
        { "id": {{id}}, "picture": { "width": 256, "height": 128 }, "plane": { "width": 256, "height": 224 },
          "cell": { "width": 64, "height": 112 }{{extra}},
          "jumps": [ { "cell": "a", "id": 261, "mutex": 3, "positions": [ { "x": 96, "y": 0, "z": 56, "t": 0.5, "h": 40, "c": 0.5 } ] }{{jumps}} ],
          "waters": [ { "quads": [ { "x": 192, "z": 112, "width": 64, "depth": 112 } ], "gloss": 2.5 } ] }
        """;

    private void Map(string content, string folder, string map, string grid)
    {
        string dir = Path.Combine(_root, content, "maps", folder);
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "map.json"), map);
        File.WriteAllText(Path.Combine(dir, "grid.txt"), grid);
    }

    private (int Code, string Errors) RunTool(string content)
    {
        string repository = Path.GetDirectoryName(RepositoryContent.Folder)!;
        // The tool is taken from the same build configuration as the running tests, read from
        // their output path.
        string configuration = AppContext.BaseDirectory.Replace('\\', '/').Contains("/bin/Release/") ? "Release" : "Debug";
        string tool = Path.Combine(repository, "tools", "Content", "bin", configuration, "net10.0", "Content.dll");
        // The tool is built only when its assembly is missing; one that is already there runs as
        // it is.
        if (!File.Exists(tool))
            Run(repository, "build", Path.Combine(repository, "tools", "Content", "Content.csproj"), "-c", configuration, "-nologo", "-v", "q");
        RepositoryContent.CopyKeys(Path.Combine(_root, content));
        return Run(repository, tool, "--content", Path.Combine(_root, content), "--out", Path.Combine(_root, content + "-out"));
    }

    private static (int Code, string Errors) Run(string folder, params string[] arguments)
    {
        var start = new ProcessStartInfo("dotnet") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (string argument in arguments)
            start.ArgumentList.Add(argument);
        using Process process = Process.Start(start)!;
        // Both streams are read while the process runs; a full pipe that nobody empties would
        // block the tool and turn into a timeout. The limit is 300,000 ms, five minutes.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(300_000), "the tool did not finish");
        output.Wait();
        return (process.ExitCode, errors.Result);
    }

    [Fact]
    public void A_map_folder_becomes_a_configuration_bundle_in_the_map_manifest_that_the_client_reads()
    {
        Map("good", "5", MapJson(), GoodGrid);

        (int code, string errors) = RunTool("good");

        // The tool's error text is the assertion message, so a failed run shows its reason.
        Assert.True(code == 0, errors);
        using var env = new ClientTestEnvironment();
        string packaged = Path.Combine(_root, "good-out", "packaged");
        AssetBundle manifestBundle = AssetBundle.LoadFromFile(Path.Combine(packaged, "resources/resources_map.vessarn"))!;
        AssetBundleManifest manifest = manifestBundle.LoadAsset<AssetBundleManifest>("AssetBundleManifest")!;
        Assert.Contains("assets/map/5/5_cfg.vessarn", manifest.GetAllAssetBundles());

        AssetBundle bundle = AssetBundle.LoadFromFile(Path.Combine(packaged, "resources/assets/map/5/5_cfg.vessarn"))!;
        byte[] nav = bundle.LoadAsset<TextAsset>("5_nav")!.bytes;
        string region = bundle.LoadAsset<TextAsset>("5_region")!.text;
        Assert.True(MapConfigReader.TryRead(nav, region, 1, out MapConfig? config, out string error), error);

        Assert.Equal((4, 2), (config!.Region.ncol, config.Region.nrow));
        // Row 0 is the last line of the grid.
        Assert.Equal([253, 252, 0, 0, 0, 0, 254, 0], config.Types);
        // A jump cell's extra byte is the low byte of its connection id: 261 - 256 = 5. The same 5
        // is the key in Jumps, while the record keeps the full id 261. The cell '1' has type 253
        // and extra 1.
        Assert.Equal([1, 0, 0, 0, 0, 0, 5, 0], config.Extras);
        Assert.Equal((261, 3), (config.Jumps[5].jumpId, config.Jumps[5].jumpMutex));
        Assert.Equal(0.5f, config.Jumps[5].positions![0].t);
        Assert.Equal(2.5f, config.WaterRecords[0].gloss);
        // The source gives no such value for the water, so 0.1 is what gets filled in when it is
        // left out.
        Assert.Equal(0.1f, config.WaterRecords[0].indentity);
        Assert.Equal([new Vector3(192, 0, 112), new Vector3(192, 0, 224), new Vector3(256, 0, 112), new Vector3(256, 0, 224)],
            config.WaterMeshes[0].Vertices);
        // The corner (256, 0, 224) maps to 256 / 256 = 1 and 224 / 256 = 0.875: z is divided by
        // 256 too, not by the plane's depth of 224.
        Assert.Equal(new Vector2(1f, 0.875f), config.WaterMeshes[0].Uv[3]);

        // Blocked cells stay on the mesh, water and the off-mesh letters do not.
        var map = new[] { (96f, 56f, true), (160f, 56f, true), (32f, 168f, true), (224f, 168f, false) };
        // Each point is the middle of a cell, for example (224, 168) in column 3 of row 1, the
        // water cell. A result of 0 means that no polygon was found near it.
        foreach (var (x, z, walkable) in map)
            Assert.Equal(walkable, RecastNavDll.FindNearestPoly(config.NavMesh, [x, 0, z]) != 0);
    }

    [Fact]
    public void Faulty_map_sources_stop_the_build_with_a_reason_each()
    {
        // All faults go into one content folder, so a single run has to report every one instead
        // of stopping at the first.
        Map("bad", "7", MapJson(id: 8), GoodGrid);
        Map("bad", "10", MapJson(id: 10), "..a~\n1#.\n");
        Map("bad", "11", MapJson(id: 11), "..a?\n1#..\n");
        Map("bad", "12", MapJson(id: 12), "..ab\n1#..\n");
        Map("bad", "13", MapJson(id: 13, jumps: """, { "cell": "c", "id": 7, "positions": [ { "x": 10, "z": 10 } ] }"""), GoodGrid);
        // Moves the only waypoint into the water cell, which has no mesh. The replaced text must
        // match the template to the letter, or the map stays valid and the expected reason is
        // missing.
        Map("bad", "14", MapJson(id: 14).Replace("\"x\": 96, \"y\": 0, \"z\": 56", "\"x\": 224, \"y\": 0, \"z\": 168"), GoodGrid);
        // The low byte of 256 is 0, which is refused as a key; in the next map 5 collides with the
        // low byte of 261.
        Map("bad", "15", MapJson(id: 15, jumps: """, { "cell": "c", "id": 256, "positions": [ { "x": 10, "z": 10 } ] }"""), GoodGrid);
        Map("bad", "16", MapJson(id: 16, jumps: """, { "cell": "c", "id": 5, "positions": [ { "x": 10, "z": 10 } ] }"""), GoodGrid);
        Map("bad", "17", MapJson(id: 17), "..a~\n");
        Map("bad", "18", MapJson(id: 18, extra: ", \"colour\": 1"), GoodGrid);
        Map("bad", "19", MapJson(id: 19, jumps: """, { "cell": "a", "id": 9, "positions": [] }"""), GoodGrid);
        Map("bad", "20", MapJson(id: 20), GoodGrid);
        // Map 20 is valid in itself; the fault is a bundle folder that would be written to the
        // same output path as its configuration.
        string clash = Path.Combine(_root, "bad", "bundles", "resources", "assets", "map", "20", "20_cfg.vessarn");
        Directory.CreateDirectory(clash);
        File.WriteAllText(Path.Combine(clash, "20_region.json"), "{}");

        (int code, string errors) = RunTool("bad");

        Assert.Equal(1, code);
        string[] expected =
        [
            "maps/7: the map id 8 must be positive and the folder's name",
            "maps/10/grid.txt: line 2 has 3 cells, the first line 4",
            "maps/11/grid.txt: line 1, column 4: '?' is not a cell of the legend",
            "maps/12/grid.txt: line 1, column 4: no jump connection has the cell letter 'b'",
            "maps/13: connection 7 has no jump cells ('c') in the grid",
            "maps/14: the last waypoint (224, 0, 168) of connection 261 is not on the nav mesh",
            "maps/15: connection 256 has the key 0",
            "maps/16: the connections 261 and 5 share the key 5",
            "maps/17: the grid of 4 × 1 cells (256 × 112) does not cover the plane of 256 × 224",
            "maps/18/map.json:",
            "maps/19: two connections use the cell letter 'a'",
            "maps/19: connection 9 has no waypoints",
            "resources/assets/map/20/20_cfg.vessarn: written from both maps/20 and a bundle folder",
        ];
        // Reasons are searched for in the whole error text, so their order and any further
        // messages do not matter. For map 18 only the file prefix is checked, not the wording
        // about the unknown property.
        foreach (string reason in expected)
            Assert.True(errors.Contains(reason, StringComparison.Ordinal), $"missing \"{reason}\" in:\n{errors}");
        // One faulty map is enough to keep the packaged folder from existing.
        Assert.False(Directory.Exists(Path.Combine(_root, "bad-out", "packaged")));
    }

    [Fact]
    public void The_same_sources_give_the_same_bundle_bytes()
    {
        // The two content folders differ only in name, so a path, a time or an unstable order that
        // found its way into the bundle would show up as a byte difference.
        Map("one", "5", MapJson(), GoodGrid);
        Map("two", "5", MapJson(), GoodGrid);

        Assert.Equal(0, RunTool("one").Code);
        Assert.Equal(0, RunTool("two").Code);

        const string bundle = "packaged/resources/assets/map/5/5_cfg.vessarn";
        Assert.Equal(File.ReadAllBytes(Path.Combine(_root, "one-out", bundle)), File.ReadAllBytes(Path.Combine(_root, "two-out", bundle)));
    }
}
