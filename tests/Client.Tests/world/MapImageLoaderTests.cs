/*
 * Exercises MapImageLoader against TileWorld, whose asset source counts requests and releases and
 * can hold textures back until Deliver. A test starts a map with SetMapImage, moves the view with
 * UpdateShowPosition, then compares the board of loaded (row, column) pairs, the pool and the
 * counts. A tile is 512 wide and 892.6447 deep on the ground, so dividing a centre by those gives
 * its column and row. The board, pool and map id live in the loader and carry over from call to
 * call, which is why many tests note a count before the step they check.
 */
using Engine;

namespace Client.Tests.World;

/// <summary>The tile window around the view centre, the pool, the whole-map stand-in, the far background and the
/// size table.</summary>
public sealed class MapImageLoaderTests : IDisposable
{
    private readonly TileWorld _world = new();

    public void Dispose() => _world.Dispose();

    private MapImageLoader Loader => _world.Loader;

    /// <summary>
    /// The default picture of 4096 × 4096 makes a board of 8 rows and 8 columns.
    /// </summary>
    private void StartMap(int width = 4096, int height = 4096, int bg = 0, int id = 2001) =>
        Loader.SetMapImage(id, width, height, bg, 0, 0, null);

    // Centre (1300, 0, 2000) is tile row 2, column 2. A wide window first leaves tiles that the narrower one keeps.
    [Theory]
    [InlineData(0, 0, 3, 5, 1, 3, 0, 4)]   // fresh: rows 1..3, columns 0..4 loaded
    [InlineData(9, 9, 3, 5, 0, 4, 0, 5)]   // after a 9 × 9 window: rows 0..4, columns 0..5 kept
    [InlineData(3, 9, 3, 9, 1, 3, 0, 6)]   // the same 9 columns again: nothing changes
    [InlineData(3, 3, 1, 1, 1, 3, 1, 3)]   // a single tile keeps the ring of neighbours the first call loaded
    public void The_window_loads_the_screen_and_keeps_one_more_row_and_column(
        int firstRows, int firstCols, int rows, int cols, int row0, int row1, int col0, int col1)
    {
        StartMap();
        var centre = new Vector3(1300f, 0f, 2000f);
        // Loading reaches half the window to each side, so 5 columns about column 2 give 0 to 4.
        // Keeping reaches one tile further: after the 9 × 9 call, 3 × 5 keeps rows 0 to 4 and
        // columns -1 to 5, cut at the edge to 0 to 5.
        if (firstRows > 0)
            Loader.UpdateShowPosition(centre, firstRows, firstCols);
        int made = Loader.TilesMade, requests = _world.Assets.TileRequests(2001);

        Loader.UpdateShowPosition(centre, rows, cols);

        Assert.Equal(TileWorld.Cells(row0, row1, col0, col1), _world.Board());
        // After a first call at least as wide, the second may only release tiles, so neither new
        // objects nor new requests are allowed.
        if (firstRows > 0)
        {
            Assert.Equal(made, Loader.TilesMade);
            Assert.Equal(requests, _world.Assets.TileRequests(2001));
        }
    }

    [Fact]
    public void An_unchanged_centre_with_nine_columns_releases_and_loads_nothing()
    {
        StartMap();
        // x 2600 is column 5, so nine columns would span 1 to 9, and the edge of the board cuts
        // them to 7.
        var centre = new Vector3(2600f, 0f, 2000f);
        Loader.UpdateShowPosition(centre, 3, 9);
        int requests = _world.Assets.Requests.Count, releases = _world.Assets.Releases;

        Loader.UpdateShowPosition(centre, 3, 9);

        Assert.Equal(requests, _world.Assets.Requests.Count);
        Assert.Equal(releases, _world.Assets.Releases);
        Assert.Equal(TileWorld.Cells(1, 3, 1, 7), _world.Board());
    }

    [Fact]
    public void Tiles_come_from_the_pool_and_no_object_is_made_once_it_holds_enough()
    {
        StartMap(8192, 8192);
        Loader.UpdateShowPosition(new Vector3(800f, 0f, 1000f), 3, 3);
        // The template is the first tile used: nine tiles need eight copies.
        Assert.Equal(9, _world.Board().Count);
        Assert.Equal(8, Loader.TilesMade);
        Assert.Same(_world.Template, Loader.TileAt(0, 0)!.image);

        int most = 0;
        // The first sweep, up the map and back, finds the largest number of objects the window
        // needs; the other two must live off the pool.
        for (int sweep = 0; sweep < 3; sweep++)
        {
            for (float x = 300f; x < 8000f; x += 150f)
                Loader.UpdateShowPosition(new Vector3(x, 0f, x * 0.9f), 3, 5);
            for (float x = 8000f; x > 300f; x -= 150f)
                Loader.UpdateShowPosition(new Vector3(x, 0f, x * 0.9f), 3, 5);
            if (sweep == 0)
                most = Loader.TilesMade;
        }

        Assert.Equal(most, Loader.TilesMade);
        // The template serves as a tile but is not counted in TilesMade, hence the + 1 here and
        // below. Background has one further child that is no tile.
        Assert.Equal(most + 1, _world.Board().Count + Loader.PoolCount);
        Assert.Equal(Loader.TilesMade + 1, _world.Background.transform.childCount - 1);
    }

    [Fact]
    public void A_view_moving_inside_its_window_allocates_nothing()
    {
        StartMap(8192, 8192);
        // The first call loads the tiles and the second takes the path of an unchanged window, so
        // one-off allocations are over before the count starts.
        Loader.UpdateShowPosition(new Vector3(2100f, 0f, 2700f), 3, 5);
        Loader.UpdateShowPosition(new Vector3(2101f, 0f, 2701f), 3, 5);

        // The counter covers this thread alone, so work on other threads does not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // x runs from 2050 to about 2150 and z from 2700 to about 2850, which stays inside column
        // 4 and row 3.
        for (int i = 0; i < 500; i++)
            Loader.UpdateShowPosition(new Vector3(2050f + i * 0.2f, 0f, 2700f + i * 0.3f), 3, 5);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_released_tile_is_hidden_and_its_texture_handle_let_go()
    {
        StartMap();
        Loader.UpdateShowPosition(new Vector3(300f, 0f, 300f), 1, 1);
        MapImage image = Loader.TileAt(0, 0)!.image;
        Assert.True(image.IsShown);
        int releases = _world.Assets.Releases;

        // A centre beyond the map releases everything and loads nothing.
        Loader.UpdateShowPosition(new Vector3(100000f, 0f, 100000f), 1, 1);

        Assert.Empty(_world.Board());
        Assert.False(image.IsShown);
        Assert.Null(image.ShownTexture);
        // One tile held one texture, so exactly one more handle is released.
        Assert.Equal(releases + 1, _world.Assets.Releases);

        // The next tile loaded is the same object, at its new place, with its new texture.
        Loader.UpdateShowPosition(new Vector3(3300f, 0f, 3300f), 1, 1);
        // 3300 / 512 is about 6.4 and 3300 / 892.6447 about 3.7, hence row 3, column 6.
        Assert.Same(image, Loader.TileAt(3, 6)!.image);
        Assert.Equal(new Vector3(6 * 512f, 0f, 3 * 892.6447f), image.transform.position);
        Assert.Same(_world.Assets.Objects[MapImageLoader.TileBundle(2001, 3, 6)], image.ShownTexture);
    }

    [Fact]
    public void A_picture_wider_than_twenty_tiles_has_a_board_of_its_size()
    {
        StartMap(12800, 11000);
        // 12800 / 512 is 25, and 11000 / 512 is about 21.5, rounded up so that the partly filled
        // row gets tiles too.
        Assert.Equal((22, 25), (Loader.MapRow, Loader.MapCol));

        // The centre lies 10 units inside the far edge, in row 21, with x in the last column, 24.
        Loader.UpdateShowPosition(new Vector3(12700f, 0f, 22 * 892.6447f - 10f), 3, 5);

        Assert.Contains((21, 24), _world.Board());
        Assert.Empty(TileWorld.Errors());
    }

    [Fact]
    public void While_its_texture_is_on_its_way_a_tile_shows_its_part_of_the_whole_map_picture()
    {
        // Only the tile textures are held back; the whole-map picture arrives at once and can
        // stand in for them.
        _world.Assets.DeferTiles = true;
        StartMap(1000, 1500);
        Assert.Equal((3, 2), (Loader.MapRow, Loader.MapCol));
        Texture small = (Texture)_world.Assets.Objects[MapImageLoader.SmallBundle(2001)]!;

        Loader.UpdateShowPosition(new Vector3(500f, 0f, 1300f), 3, 3);

        MapImage first = Loader.TileAt(0, 0)!.image, last = Loader.TileAt(2, 1)!.image;
        Assert.Same(small, first.ShownTexture);
        // Corners come as upper left, upper right, lower left, lower right. Row 0 is the lowest
        // strip of the picture, so its v runs from 0 to 512 / 1500. The last tile starts at u 512
        // / 1000 and v 1024 / 1500 and is cut at 1, because the picture ends before the tile does.
        AssertUV([(0f, 512f / 1500), (0.512f, 512f / 1500), (0f, 0f), (0.512f, 0f)], first.CurrentUV);
        AssertUV([(0.512f, 1f), (1f, 1f), (0.512f, 1024f / 1500), (1f, 1024f / 1500)], last.CurrentUV);
        Assert.Equal(new Vector3(512f, 0f, 2 * 892.6447f), last.transform.position);

        // The tile's own texture replaces the stand-in, with the default coordinates.
        string bundle = MapImageLoader.TileBundle(2001, 2, 1);
        _world.Assets.Deliver(bundle);
        Assert.Same(_world.Assets.Objects[bundle], last.ShownTexture);
        AssertUV([(0f, 1f), (1f, 1f), (0f, 0f), (1f, 0f)], last.CurrentUV);
    }

    [Theory]
    [InlineData(false, true, false)]   // packed, picture there: the stand-in shows
    [InlineData(true, false, false)]   // a bundle no manifest lists gets no stand-in
    [InlineData(false, false, true)]   // the picture has not arrived: nothing yet, and a refresh waits for it
    public void A_waiting_tile_shows_a_stand_in_only_for_a_packed_bundle_once_the_picture_is_there(
        bool unpacked, bool shown, bool pictureLate)
    {
        _world.Assets.DeferTiles = true;
        if (unpacked)
            _world.Assets.Unpacked.Add(MapImageLoader.TileBundle(2001, 0, 1));
        if (pictureLate)
            _world.Assets.Deferred.Add(MapImageLoader.SmallBundle(2001));
        StartMap(1000, 1500);

        Loader.UpdateShowPosition(new Vector3(500f, 0f, 300f), 1, 3);

        // One row and three columns about column 0 load (0, 0) and (0, 1); the second is the one
        // that may be marked unpacked.
        Assert.Equal(shown, Loader.TileAt(0, 1)!.image.IsShown);
        Assert.Equal(pictureLate, Loader.RefreshWhenSmallMapLoads);
    }

    [Fact]
    public void When_the_late_whole_map_picture_arrives_the_camera_refreshes_once_and_only_missing_tiles_load()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" };
        camera.AddComponent<Camera>();
        CameraController controller = camera.AddComponent<CameraController>();
        var view = new RecordingMapView(4096f, 4096f * 1.7434468f) { Loader = Loader };
        controller.MapView = view;
        // Init is what makes CameraCtrl answer this controller, so the tagged camera must carry it
        // beforehand.
        GlobalObject.Instance.Init();
        Assert.Same(controller, GlobalObject.Instance.CameraCtrl);
        _world.Assets.Deferred.Add(MapImageLoader.SmallBundle(2001));
        StartMap();
        var hero = new GameObject("Hero");
        hero.transform.position = new Vector3(1300f, 0f, 1900f);
        controller.SetFollowObject(hero);
        Assert.True(Loader.RefreshWhenSmallMapLoads);
        int calls = view.Calls.Count, requests = _world.Assets.TileRequests(2001);
        List<(int, int)> board = _world.Board();
        // A narrower window one column on loses the first column meanwhile.
        Loader.UpdateShowPosition(view.Calls[^1].Position + new Vector3(512f, 0f, 0f), 1, 1);
        // The direct call to the loader bypasses the recording view, so the noted count of calls
        // still holds. missing is the number of tiles that call released.
        int missing = board.Count - _world.Board().Count;

        _world.Assets.Deliver(MapImageLoader.SmallBundle(2001));

        Assert.Equal(calls + 1, view.Calls.Count);
        Assert.False(Loader.RefreshWhenSmallMapLoads);
        Assert.Equal(board, _world.Board());
        // A refresh that reloaded the whole board would add board.Count requests; only the
        // released tiles may be asked for again.
        Assert.Equal(requests + missing, _world.Assets.TileRequests(2001));
    }

    [Fact]
    public void A_new_map_empties_the_board_and_tiles_from_the_pool_keep_their_colour()
    {
        StartMap();
        Loader.UpdateShowPosition(new Vector3(1300f, 0f, 2000f), 3, 3);
        var red = new Color(1f, 0f, 0f, 1f);
        Loader.SetMapColor(red);
        Assert.Equal(red, Loader.TileAt(2, 2)!.image.GetComponent<MeshRenderer>()!.material!.color);

        StartMap(2048, 2048, id: 7);
        Assert.Empty(_world.Board());
        Assert.Equal(7, Loader.MapId);
        Loader.UpdateShowPosition(new Vector3(300f, 0f, 300f), 1, 1);

        // SetMapColor was not called again for map 7, so the red must have survived the change of
        // map.
        Assert.Equal(red, Loader.TileAt(0, 0)!.image.GetComponent<MeshRenderer>()!.material!.color);
        Loader.ResetMapImageBoard();
        Assert.Empty(_world.Board());
        Assert.Equal(0, Loader.MapId);
    }

    [Theory]
    [InlineData(7, 0, 1f, 0f)]
    [InlineData(-7, 90, -1f, 1.5707963f)]
    [InlineData(4, -180, 0f, -3.1415926f)]
    public void The_far_background_takes_its_size_from_the_table_and_its_speed_in_fifths(int speed, int rot, float speedValue, float rotValue)
    {
        // The speed is divided by 5 and cut towards zero: 7 gives 1, -7 gives -1 and 4 gives 0.
        // The rotation turns from degrees into radians, so 90 becomes 1.5707963.
        Loader.SetMapImage(2001, 4096, 4096, 12, speed, rot, null);

        Assert.True(_world.Bg.IsShown);
        Assert.Equal(12, Loader.MapBgId);
        Material material = _world.Bg.ShownMaterial!;
        Assert.Equal(0, material.renderQueue);
        Assert.Equal(speedValue, material.GetFloat("_speed"));
        Assert.Equal(rotValue, material.GetFloat("_rot"), 6);
        Vector3[] v = _world.Bg.ShownMesh!.vertices;
        // 0.64278764 is sin 40° and 0.76604444 is cos 40°. A size of 2048 × 1024 puts the left
        // edge at -1024, and the quad drops 1024 × cos 40°, about 784.4, along its slope.
        Assert.Equal(new Vector3(-1024f, 0f, 1024f / 0.64278764f * 0.5f), v[0]);
        Assert.Equal(2048f, v[1].x - v[0].x, 3);
        // The quad is 1024 long on its slope, leaning 40 degrees from the vertical.
        Assert.Equal(1024f, (v[2] - v[0]).magnitude, 2);
        Assert.Equal(-0.76604444f * 1024f, v[2].y, 2);
    }

    [Fact]
    public void LoadBgImage_of_the_shown_id_does_nothing_and_0_hides()
    {
        StartMap(bg: 13);
        int requests = _world.Assets.Requests.Count;

        // The speed of 5 differs from the 0 the map began with, yet the unchanged id is enough for
        // no request to go out.
        Loader.LoadBgImage(13, 5, 0);
        Assert.Equal(requests, _world.Assets.Requests.Count);
        Assert.True(_world.Bg.IsShown);

        Loader.LoadBgImage(0, 0, 0);
        Assert.False(_world.Bg.IsShown);
        Assert.Null(_world.Bg.ShownTexture);
        Assert.Equal(0, Loader.MapBgId);
    }

    [Theory]
    [InlineData(99, false, true)]    // not in the size table: hidden, with an error
    [InlineData(12, true, false)]    // no texture arrives: hidden, quietly
    public void A_far_background_that_cannot_be_shown_stays_hidden(int id, bool noTexture, bool logged)
    {
        // A null object makes the bundle yield no texture, while id 12 stays in the size table, so
        // the size lookup is not what fails.
        if (noTexture)
            _world.Assets.Objects[MapImageLoader.BackgroundBundle(id)] = null;

        StartMap(bg: id);

        Assert.False(_world.Bg.IsShown);
        Assert.Equal(logged, TileWorld.Errors().Any(e => e.Contains("size table")));
    }

    /// <summary>
    /// A record is a name ending in digits, two numbers and white space after them; other text
    /// after a record is passed over. The fifth case lacks that last white space, the sixth has a
    /// letter O in 640 and the seventh repeats id 12. Records before the bad one stay, and bg14
    /// behind it is not read.
    /// </summary>
    [Theory]
    [InlineData("bg12 2048 1024 \nbg13 640 480 ", "12:2048x1024 13:640x480", false)]
    [InlineData("  xbq7 1 2 \r\n\r\n b_8 3.5 4 trailing", "7:1x2 8:3.5x4", false)]
    [InlineData("", "", false)]
    [InlineData("no records here", "", false)]
    [InlineData("bg12 2048 1024 \nbg13 640 480", "12:2048x1024", true)]
    [InlineData("bg12 2048 1024 \nbg13 64O 480 ", "12:2048x1024", true)]
    [InlineData("bg12 2048 1024 \nbg12 640 480 \nbg14 1 1 ", "12:2048x1024", true)]
    [InlineData("bgx 1 2 ", "", true)]
    public void The_size_table_reads_records_until_one_is_bad(string text, string expected, bool error)
    {
        var sizes = new Dictionary<int, Vector2>();

        int count = MapImageLoader.ReadSizeTable(text, sizes, out string message);

        string read = string.Join(" ", sizes.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value.x}x{p.Value.y}"));
        Assert.Equal(expected, read);
        Assert.Equal(sizes.Count, count);
        Assert.Equal(error, message.Length > 0);
    }

    [Fact]
    public void The_first_frame_reads_the_size_table_and_lets_its_handle_go()
    {
        // The world has already run its first frame here, and the one release is the handle of the
        // table's text.
        Assert.Equal(new Vector2(640f, 480f), Loader.BackgroundSizes[13]);
        Assert.Equal(1, _world.Assets.Releases);
    }

    [Fact]
    public void A_map_started_before_the_first_frame_still_finds_its_scene()
    {
        // With start: false no frame has run yet, so the calls below have to find the template and
        // the background themselves.
        using var world = new TileWorld(start: false);
        world.Loader.SetMapImage(3, 1024, 1024, 12, 0, 0, null);
        world.Loader.UpdateShowPosition(new Vector3(100f, 0f, 100f), 1, 1);

        Assert.True(world.Bg.IsShown);
        Assert.Same(world.Template, world.Loader.TileAt(0, 0)!.image);
        // The late first frame must not undo or repeat that setup: the single tile is the
        // template, so no copy is made.
        TileWorld.Step();
        Assert.Equal(0, world.Loader.TilesMade);
    }

    [Fact]
    public void The_tile_quad_leans_35_degrees_and_covers_its_row()
    {
        Vector3[] v = MapImage.QuadVertices();
        // A picture 512 high, seen square on by a camera tilted 35 degrees, covers 512 / sin 35° =
        // 892.6447 of ground.
        Assert.Equal(892.6447f, v[0].z, 3);
        Assert.Equal(512f, (v[2] - v[0]).magnitude, 2);
        // Seen along the camera's view, the lower edge falls on the near edge of the row.
        Vector3 view = Quaternion.Euler(35f, 0f, 0f) * Vector3.forward;
        // back slides the lower edge along the view until its y is 0. With v[2] at about y -419.4
        // and z 599, back is about -731 and z comes out as 0. The zero dot product below means
        // that the quad faces the view squarely.
        float back = -v[2].y / view.y;
        Assert.Equal(0f, (v[2] + view * back).z, 2);
        Assert.Equal(0f, Vector3.Dot(view, v[2] - v[0]), 2);
    }

    private static void AssertUV((float U, float V)[] expected, Vector2[] actual)
    {
        // Lengths are compared first, since the loop follows the expected corners and would miss
        // extra ones.
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i].U, actual[i].x, 4);
            Assert.Equal(expected[i].V, actual[i].y, 4);
        }
    }
}
