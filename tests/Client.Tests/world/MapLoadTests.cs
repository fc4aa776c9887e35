/*
 * Runs MapManager.LoadMap through good, malformed, missing, late and overtaken bundles and checks
 * what survives each. Load returns the list its callback appends to, so the reports tell the
 * outcome: 0.1 then 1 for a real load, a single 1 for the current id or a bundle that does not
 * load, none for refused region or nav data. A waiting load can still add to that list after Load
 * has returned. Tests register bundles in MapWorld and start it before they load. A cell changed
 * by ReplaceMapPointType serves as a mark that shows whether the grid was read again.
 */
using Client.Tests.Assets;
using Engine;

namespace Client.Tests.World;

/// <summary>Loading a map from its configuration bundle: progress, the current id, sizes, the ground plane, the water
/// meshes, and failures that keep the earlier map and let a retry load.</summary>
public sealed class MapLoadTests : IDisposable
{
    private readonly MapWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static List<float> Load(int id)
    {
        var progress = new List<float>();
        MapWorld.Map.LoadMap(id, 0, 0, progress.Add);
        return progress;
    }

    /// <summary>
    /// The text opens with a comma because it is spliced into the region's JSON after other keys.
    /// Each group of four numbers is x, z and two texture numbers, and the comma after the last
    /// group must be accepted.
    /// </summary>
    private const string OneWater = """
        , "waterVerts": [ { "waterVerts": "10,20,30,40, 50,20,0,0, 10,60,0,0, 50,60,0,0,", "gloss": 0.5,
            "waterColor": { "x": 0.1, "y": 0.2, "z": 0.3, "w": 0.4 }, "lightColor": { "x": 1, "y": 0.9, "z": 0.8, "w": 0.7 },
            "mainTiling": { "x": 2, "y": 3 } } ]
        """;

    [Fact]
    public void A_fresh_map_reports_a_tenth_then_one_and_takes_its_sizes_cells_and_plane()
    {
        _world.AddTinyMap(7);
        MapManager map = _world.Start();

        List<float> progress = Load(7);

        Assert.Equal([0.1f, 1f], progress);
        Assert.Equal(7, map.MapID());
        Assert.Equal(128f, map.MapWidth());
        Assert.Equal(1785.2896f, map.MapHeight(), 3);
        // Four columns and three rows of 32 give 128 × 96. The collider is scaled to that size and
        // moved by half of it, so the plane begins at the origin.
        Assert.Equal((128f, 96f), (map.PlaneWidth(), map.PlaneHeight()));
        Assert.Equal((0f, 0f), (map.PlaneViewWidth(), map.PlaneViewHeight()));
        Assert.Equal(new Vector3(128, 1, 96), _world.PlaneCollider.localScale);
        Assert.Equal(new Vector3(64, 0, 48), _world.PlaneCollider.localPosition);
        Assert.Equal(254, map.GetMapPointType(new Vector3(80, 0, 80)));
        Assert.True(map.GetOffConnection(5, out JumpInfo? jump));
        Assert.Equal(5, jump!.jumpId);
        Assert.NotEqual(IntPtr.Zero, map.NavMesh);
        Assert.Equal(7, map.ImageLoader!.MapId);
        Assert.Equal(Color.white, map.ImageLoader.MapColor);
        Assert.Empty(MapWorld.Errors());
        // The bundle is not kept once its request has returned.
        Assert.Null(BundleWorld.Loaded(MapWorld.BundleName(7)));
    }

    [Fact]
    public void The_current_id_again_reports_a_single_one_and_changes_nothing()
    {
        _world.AddTinyMap(7);
        MapManager map = _world.Start();
        Load(7);
        // Turning the 44 cells into 9 leaves a mark that reading the file again would wipe out.
        // (5, 70) is one of them, in column 0 of row 2.
        map.ReplaceMapPointType(44, 9);

        List<float> again = Load(7);

        Assert.Equal([1f], again);
        Assert.Equal(9, map.GetMapPointType(new Vector3(5, 0, 70)));
        Assert.Empty(_world.Bundles.Module.Loaders);
    }

    [Fact]
    public void After_DestroyMap_the_same_id_loads_again_and_queries_answer_from_the_last_map_meanwhile()
    {
        _world.AddTinyMap(7);
        MapManager map = _world.Start();
        Load(7);
        map.ReplaceMapPointType(44, 9);

        map.DestroyMap();
        Assert.Equal(0, map.MapID());
        Assert.Equal(0, map.ImageLoader!.MapId);
        // DestroyMap clears the ids but leaves the grid, so the changed cell still answers 9; the
        // load that follows reads the file and brings 44 back.
        Assert.Equal(9, map.GetMapPointType(new Vector3(5, 0, 70)));

        Assert.Equal([0.1f, 1f], Load(7));
        Assert.Equal(44, map.GetMapPointType(new Vector3(5, 0, 70)));
    }

    [Fact]
    public void No_water_record_disables_the_water_renderer()
    {
        _world.AddTinyMap(7);
        _world.Start();

        Load(7);

        Assert.False(_world.Water.enabled);
    }

    [Fact]
    public void A_water_record_becomes_the_renderers_mesh_and_material_values()
    {
        _world.AddTinyMap(7, OneWater);
        _world.Start();

        Load(7);

        Assert.True(_world.Water.enabled);
        Mesh mesh = _world.WaterPlane.GetComponent<MeshFilter>()!.sharedMesh!;
        Assert.Equal(4, mesh.vertexCount);
        // Vertices 0 and 1 lie at z 20, 2 and 3 at z 60, so the two triangles share the diagonal
        // from 0 to 3.
        Assert.Equal([0, 1, 3, 0, 3, 2], mesh.triangles);
        Assert.Equal(new Vector3(10, 0, 20), mesh.vertices[0]);
        // The texture numbers 30 and 40 are divided by -10.
        Assert.Equal(new Vector2(-3, -4), mesh.uv[0]);
        Assert.All(mesh.normals, n => Assert.Equal(Vector3.up, n));

        Material material = _world.Water.material!;
        // _Indentity, _SpeedX and _WindY have no key in OneWater; the load sets them to fixed
        // values.
        Assert.Equal(0.1f, material.GetFloat("_Indentity"));
        Assert.Equal(0.04f, material.GetFloat("_SpeedX"));
        Assert.Equal(-0.04f, material.GetFloat("_WindY"));
        Assert.Equal(0.5f, material.GetFloat("_Gloss"));
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), material.GetColor("_Color"));
        // The specular alpha is the water colour's.
        Assert.Equal(new Color(1f, 0.9f, 0.8f, 0.4f), material.GetColor("_Specular"));
        Assert.Equal(new Vector2(2, 3), material.GetTextureScale("_MainTex"));
        // The record gives no noise tiling, and the absent value reads as zero.
        Assert.Equal(Vector2.zero, material.GetTextureScale("_NoiseTex"));
    }

    [Fact]
    public void Water_numbers_are_read_the_same_under_a_comma_decimal_culture()
    {
        // German number format takes the point for a thousands separator, so a parse bound to the
        // culture would turn 1.5 into 15.
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            _world.AddTinyMap(7, """, "waterVerts": [ { "waterVerts": "1.5,2.25,0,0, 1,1,0,0, 1,1,0,0, 1,1,0,0", "gloss": 0.5 } ]""");
            _world.Start();

            Load(7);

            Mesh mesh = _world.WaterPlane.GetComponent<MeshFilter>()!.sharedMesh!;
            Assert.Equal(new Vector3(1.5f, 0, 2.25f), mesh.vertices[0]);
            Assert.Equal(0.5f, _world.Water.material!.GetFloat("_Gloss"));
        }
        finally
        {
            // Restored in finally, since a failed assertion would otherwise leave the thread with
            // the changed culture.
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    /// <summary>
    /// Each row is a case name, the region text and a piece of the expected error. The grid needs 4
    /// × 3 = 12 values and the first row gives 11; 256 is one above a byte; a water quad takes 16
    /// numbers, so 4 are left over. A jump's key is the low byte of its id, so 261 = 256 + 5
    /// collides with 5.
    /// </summary>
    public static TheoryData<string, string, string> Malformed => new()
    {
        { "short grids", MapWorld.TinyRegion(grids: "0,0,0,252,0,253,253,0,44,44,254"), "fewer than the 12 cells" },
        { "a byte of 256", MapWorld.TinyRegion(grids: "0,0,0,256,0,253,253,0,44,44,254,44"), "'256'" },
        { "a part that is no number", MapWorld.TinyRegion(extras: "0,0,0,0,0,3,x,0,0,0,5,0"), "'x'" },
        { "a duplicate jump key", MapWorld.TinyRegion(", \"jumpInfos\": [ { \"jumpId\": 5 }, { \"jumpId\": 261 } ]"), "share the key 5" },
        { "four leftover water numbers", MapWorld.TinyRegion(", \"waterVerts\": [ { \"waterVerts\": \"1,2,3,4\" } ]"), "leave 4 after the last full quad" },
        { "more water records than renderers", MapWorld.TinyRegion(", \"waterVerts\": [ {}, {} ]"), "2 water records for 1 water renderers" },
        { "an integer given as text", MapWorld.TinyRegion().Replace("\"ncol\": 4", "\"ncol\": \"4\""), "'ncol': expected a whole number" },
        { "not JSON", "{ ncol: 4", "not valid JSON" },
        { "no cell size", MapWorld.TinyRegion().Replace("\"gwidth\": 32", "\"gwidth\": 0"), "cell size" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void A_malformed_region_file_keeps_the_earlier_map_logs_why_and_a_retry_loads(string why, string region, string reason)
    {
        _world.AddTinyMap(7);
        // Map 8 gets a nav mesh built like the others, so the region text is what makes the load
        // fail.
        BundleWorld.TestBundle bad = _world.AddMap(8, region, MapWorld.Nav(["."], 32, 32));
        MapManager map = _world.Start();
        Load(7);
        IntPtr nav = map.NavMesh;

        List<float> progress = Load(8);

        Assert.True(progress.Count == 0, why);
        Assert.Contains(MapWorld.Errors(), e => e.Contains("LoadMap 8") && e.Contains(reason));
        Assert.Equal(0, map.MapID());
        // Nav mesh, grid and picture must all still be map 7's, so nothing of map 8 may be stored
        // before its whole region file has passed.
        Assert.Equal(nav, map.NavMesh);
        Assert.Equal(4, map.GridColNum);
        Assert.Equal(254, map.GetMapPointType(new Vector3(80, 0, 80)));
        Assert.Equal(7, map.ImageLoader!.MapId);
        Assert.Empty(_world.Bundles.Module.Loaders);

        // The id was cleared, so asking again loads again (and fails again) instead of reporting 1.
        Assert.Empty(Load(8));
        // With the id at 0, even map 7, whose data is still in place, loads afresh instead of
        // answering a single 1.
        Assert.Equal([0.1f, 1f], Load(7));
    }

    [Theory]
    [InlineData("nav bytes the library refuses", "TRNV-not-a-mesh", "nav bytes")]
    [InlineData("no nav asset", null, "has no 9_nav")]
    public void Unusable_nav_data_fails_the_load_the_same_way(string why, string? nav, string reason)
    {
        _world.AddTinyMap(7);
        // A null nav gives a bundle with the region file and no nav asset; otherwise the text's
        // bytes become the nav data.
        if (nav == null)
            _world.Bundles.Bundle(MapWorld.BundleName(9), [], ("9_region.json", MapWorld.TinyRegion()));
        else
            _world.AddMap(9, MapWorld.TinyRegion(), System.Text.Encoding.ASCII.GetBytes(nav));
        MapManager map = _world.Start();
        Load(7);

        Assert.True(Load(9).Count == 0, why);

        Assert.Contains(MapWorld.Errors(), e => e.Contains("LoadMap 9") && e.Contains(reason));
        Assert.Equal(0, map.MapID());
        Assert.Equal(254, map.GetMapPointType(new Vector3(80, 0, 80)));
    }

    [Fact]
    public void A_bundle_that_does_not_load_reports_one_keeps_the_map_and_a_retry_loads()
    {
        _world.AddTinyMap(7);
        _world.Bundles.Bundle(MapWorld.BundleName(8), []).Where = BundleWorld.Placement.Broken;
        MapManager map = _world.Start();
        Load(7);

        // The single 1 looks just like the answer for the current id; the cleared MapID is what
        // tells this failure apart.
        Assert.Equal([1f], Load(8));
        Assert.Equal(0, map.MapID());
        Assert.Equal(254, map.GetMapPointType(new Vector3(80, 0, 80)));
        Assert.Equal([1f], Load(8));
        Assert.Equal([0.1f, 1f], Load(7));
    }

    [Fact]
    public void A_bundle_that_must_be_downloaded_first_completes_the_load_when_it_arrives()
    {
        BundleWorld.TestBundle late = _world.AddTinyMap(7);
        late.Where = BundleWorld.Placement.Nowhere;
        Action<bool>? finish = null;
        // The hook keeps the completion callback, so the test decides when the download ends.
        ResourceManager.MissingFileDownload = (_, done) => finish = done;
        MapManager map = _world.Start();

        List<float> progress = Load(7);
        BundleWorld.Step(3);
        Assert.Empty(progress);
        Assert.NotNull(finish);

        // The bundle has to be in place before finish reports success, because the load then goes
        // on to read it.
        _world.Bundles.Deliver(late);
        finish!(true);
        // The load resumes over later frames; the bound of 50 turns one that does not finish into
        // a failed assertion instead of a hang.
        for (int i = 0; i < 50 && progress.Count == 0; i++)
            BundleWorld.Step();

        Assert.Equal([0.1f, 1f], progress);
        Assert.Equal(254, map.GetMapPointType(new Vector3(80, 0, 80)));
        Assert.Empty(_world.Bundles.Module.Loaders);
    }

    [Fact]
    public void A_load_overtaken_while_its_bundle_downloads_is_dropped_when_it_arrives()
    {
        BundleWorld.TestBundle late = _world.AddTinyMap(7);
        late.Where = BundleWorld.Placement.Nowhere;
        // Map 8 holds 1 in all twelve cells, so the cell at (80, 80) tells it from map 7, where it
        // is 254.
        _world.AddMap(8, MapWorld.TinyRegion(grids: "1,1,1,1,1,1,1,1,1,1,1,1", extras: "0,0,0,0,0,0,0,0,0,0,0,0"),
            MapWorld.Nav(["."], 32, 32));
        Action<bool>? finish = null;
        ResourceManager.MissingFileDownload = (_, done) => finish = done;
        MapManager map = _world.Start();

        List<float> first = Load(7);
        BundleWorld.Step(3);
        List<float> second = Load(8);
        // Map 7 arrives when map 8 is already current. The 30 steps give it time to finish, and it
        // must neither report nor replace anything.
        _world.Bundles.Deliver(late);
        finish!(true);
        BundleWorld.Step(30);

        Assert.Empty(first);
        Assert.Equal([0.1f, 1f], second);
        Assert.Equal(8, map.MapID());
        Assert.Equal(1, map.GetMapPointType(new Vector3(80, 0, 80)));
        Assert.Empty(_world.Bundles.Module.Loaders);
    }

    [Fact]
    public void InitMap_in_a_new_scene_serves_the_new_water_renderer_and_ignores_later_calls()
    {
        _world.AddTinyMap(7, OneWater);
        MapManager map = _world.Start();
        MapImageLoader first = map.ImageLoader!;
        // A second InitMap in the same scene keeps the loader and does not list the water renderer
        // twice.
        map.InitMap();
        Assert.Same(first, map.ImageLoader);
        Assert.Single(map.Waters);

        // The old scene has to be gone at once, before InitMap looks again, so that only the new
        // renderer is found.
        Engine.Object.DestroyImmediate(_world.MapObject);
        GameObject water = MapWorld.MakeMapScene().WaterPlane;
        map.InitMap();
        Load(7);

        Assert.NotSame(first, map.ImageLoader);
        Assert.Single(map.Waters);
        Assert.True(water.GetComponent<MeshRenderer>()!.enabled);
        Assert.Equal(4, water.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount);
    }

    [Fact]
    public void Without_InitMap_a_load_still_reports_one_but_has_no_water_renderer_for_a_record()
    {
        _world.AddTinyMap(7);
        _world.AddTinyMap(8, OneWater);
        // Starting only the bundles leaves InitMap out, so there is neither an image loader nor a
        // water renderer.
        _world.Bundles.Start();

        Assert.Equal([0.1f, 1f], Load(7));
        Assert.Null(MapWorld.Map.ImageLoader);
        // Map 7 has no water record and loads; map 8 has one, and with no renderer to take it the
        // load is refused without a report.
        Assert.Empty(Load(8));
        Assert.Contains(MapWorld.Errors(), e => e.Contains("1 water records for 0 water renderers"));
    }
}
