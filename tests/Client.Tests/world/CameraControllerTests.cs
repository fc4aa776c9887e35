/*
 * Checks CameraController through a rig that holds a camera, a hero, a background and a recording
 * view in place of the map tiles. The controller turns its orthographic size and the screen's
 * shape into half extents on the ground, then keeps the followed point that far inside the map's
 * edges. The camera stands at this clamped centre plus a fixed offset, and the view is told the
 * centre with the rows and columns to show. Tests set the screen, map size or hero first, then
 * call the controller or step frames.
 */
using Engine;

namespace Client.Tests.World;

/// <summary>The map camera: extents and tile counts, following with the map clamp, the tile calls, the background
/// and hero scales, and the minimised window.</summary>
public sealed class CameraControllerTests : IDisposable
{
    private readonly CameraRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private CameraController Controller => _rig.Controller;

    /// <summary>
    /// The x extent is the size times width / height: 340 × 1280 / 720 = 604.444, the same for 1920
    /// by 1080. The z extent is the size divided by 0.5736, the sine of 35 degrees, because the
    /// camera looks at the ground at that slant: 340 / 0.5736 = 592.77.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 340f, 604.444f, 592.772f, 5, 3)]
    [InlineData(1920, 1080, 340f, 604.444f, 592.772f, 5, 3)]
    [InlineData(720, 720, 340f, 340f, 592.772f, 3, 3)]
    [InlineData(1280, 720, 600f, 1066.667f, 1046.068f, 7, 5)]
    [InlineData(1280, 720, 512f, 910.222f, 892.6447f, 5, 3)]
    public void The_size_gives_the_half_extents_and_the_tile_counts(int w, int h, float size, float x, float z, int cols, int rows)
    {
        _rig.ScreenWidth = w;
        _rig.ScreenHeight = h;

        Controller.SetCameraSize(size, false, false);

        Assert.Equal(size, _rig.Camera.orthographicSize);
        Assert.Equal(x, Controller.CameraSize.x, 3);
        Assert.Equal(size, Controller.CameraSize.y);
        Assert.Equal(z, Controller.CameraSize.z, 3);
        Assert.Equal((cols, rows), (Controller.ShowCol, Controller.ShowRow));
    }

    /// <summary>
    /// No frame is stepped here, as the rig has already run the first one when the test begins.
    /// </summary>
    [Fact]
    public void The_first_frame_takes_the_scene_size_the_offset_and_the_far_plane()
    {
        Assert.Equal(604.444f, Controller.CameraSize.x, 3);
        Assert.Equal((5, 3), (Controller.ShowCol, Controller.ShowRow));
        Vector3 offset = Controller.CameraOffset;
        Assert.Equal(0f, offset.x, 3);
        // The offset is 3000 units long, and its height over that length is again 0.5736, so it
        // lies along the slanted view.
        Assert.Equal(1720.729f, offset.y, 2);
        Assert.Equal(-2457.456f, offset.z, 2);
        Assert.Equal(10000f, _rig.Camera.farClipPlane);
    }

    [Fact]
    public void A_minimised_window_keeps_the_last_good_screen_shape()
    {
        // A height of zero would make the width / height ratio infinite. With the earlier 16:9
        // shape kept, size 680 gives 680 × 16 / 9 = 1208.889, and the finite checks below guard
        // camera and tiles.
        _rig.ScreenHeight = 0;

        Controller.SetCameraSize(680f, false, false);
        Controller.SetFollowObject(_rig.Hero);
        CameraRig.Step();

        Assert.Equal(1208.889f, Controller.CameraSize.x, 3);
        Assert.Equal((7, 5), (Controller.ShowCol, Controller.ShowRow));
        Assert.True(float.IsFinite(_rig.CameraObject.transform.position.x));
        Assert.All(_rig.View.Calls, c => Assert.True(float.IsFinite(c.Position.x) && float.IsFinite(c.Position.z)));
    }

    // Hero positions (the follow point is 100 deeper) on the 4096-pixel map, and where the view centre lands.
    public static TheoryData<Vector3, float, float, Vector3> Follows => new()
    {
        { new Vector3(2000f, 0f, 2900f), 4096f, 7141.1f, new Vector3(2000f, 0f, 3000f) },
        { new Vector3(2000f, 100f, 2900f), 4096f, 7141.1f, new Vector3(2000f, 0f, 3174.34468f) },
        { new Vector3(2000f, -50f, 2900f), 4096f, 7141.1f, new Vector3(2000f, 0f, 3000f) },
        { new Vector3(100f, 0f, 100f), 4096f, 7141.1f, new Vector3(604.444f, 0f, 592.772f) },
        { new Vector3(4000f, 0f, 7100f), 4096f, 7141.1f, new Vector3(4096f - 604.444f, 0f, 7141.1f - 592.772f) },
        // A map narrower than the view: below the half extent the centre sits on it, otherwise on width - extent.
        { new Vector3(100f, 0f, 2900f), 1000f, 7141.1f, new Vector3(604.444f, 0f, 3000f) },
        { new Vector3(700f, 0f, 2900f), 1000f, 7141.1f, new Vector3(395.556f, 0f, 3000f) },
    };

    /// <summary>
    /// Height above the ground moves the centre deeper by y / 0.5736, so y = 100 turns 3000 into
    /// 3174.34, while a negative height is ignored. At the edges the centre stops one half extent
    /// inside the map.
    /// </summary>
    [Theory]
    [MemberData(nameof(Follows))]
    public void At_30_fps_the_camera_stands_on_the_clamped_follow_point_every_frame(Vector3 hero, float width, float height, Vector3 centre)
    {
        _rig.View.Width = width;
        _rig.View.Height = height;
        _rig.Hero.transform.position = hero;
        Controller.SetFollowObject(_rig.Hero);

        for (int frame = 0; frame < 3; frame++)
        {
            CameraRig.Step();
            // Checked from the first frame on, so that easing toward the point over several frames
            // would fail the test.
            AssertNear(centre, Controller.LastFollowPos);
            AssertNear(centre + Controller.CameraOffset, _rig.CameraObject.transform.position);
        }
    }

    [Fact]
    public void The_camera_follows_a_moving_hero_and_tells_the_tiles_only_when_the_clamped_centre_moves()
    {
        _rig.Hero.transform.position = new Vector3(2000f, 0f, 2900f);
        Controller.SetFollowObject(_rig.Hero);
        // Taken after SetFollowObject, which sends a tile call of its own.
        int calls = _rig.View.Calls.Count;

        CameraRig.Step(2);
        Assert.Equal(calls, _rig.View.Calls.Count);

        _rig.Hero.transform.position = new Vector3(2050f, 0f, 2900f);
        CameraRig.Step();
        Assert.Equal(calls + 1, _rig.View.Calls.Count);
        // The view receives the rows before the columns, the reverse of the order in which the
        // size test compares them.
        Assert.Equal((new Vector3(2050f, 0f, 3000f), 3, 5), _rig.View.Calls[^1]);

        // Along the clamped left edge the centre does not move.
        _rig.Hero.transform.position = new Vector3(100f, 0f, 2900f);
        CameraRig.Step();
        _rig.Hero.transform.position = new Vector3(300f, 0f, 2900f);
        CameraRig.Step();
        // Moving to x = 100 clamps the centre to 604.444 and gives one call; x = 300 clamps to the
        // same value and gives none.
        Assert.Equal(calls + 2, _rig.View.Calls.Count);
    }

    [Fact]
    public void Above_300_fps_the_camera_eases_toward_the_follow_point()
    {
        _rig.Hero.transform.position = new Vector3(2000f, 0f, 2900f);
        Controller.SetFollowObject(_rig.Hero);
        _rig.Hero.transform.position = new Vector3(2100f, 0f, 2900f);

        // In a frame of 1/600 s the centre covers half of the 100 units, which matches a share of
        // 300 × frame time.
        CameraRig.Step(1, 1f / 600f);

        Assert.Equal(2050f, Controller.LastFollowPos.x, 2);
    }

    [Fact]
    public void SetFollowObject_places_the_camera_at_once_and_hands_the_window_over()
    {
        _rig.Hero.transform.position = new Vector3(1500f, 0f, 1900f);
        var root = new GameObject("Root");
        root.transform.localPosition = new Vector3(10f, 0f, 20f);
        Controller.SetFollowObjectEX(root);

        Controller.SetFollowObject(_rig.Hero);

        // The root's local position is added to the hero's, with the usual 100 in depth: 1500 + 10
        // = 1510 and 1900 + 100 + 20 = 2020.
        AssertNear(new Vector3(1510f, 0f, 2020f), _rig.Centre);
        AssertNear(new Vector3(1510f, 0f, 2020f), _rig.View.Calls[^1].Position);
        Assert.Same(_rig.Hero.transform, Controller.FollowTransform);
        Controller.UpdateMapShowPosition();
        Assert.Equal((Controller.LastFollowPos, 3, 5), _rig.View.Calls[^1]);
    }

    /// <summary>
    /// The scale is the size divided by 340, so 680 gives 2 and 170 gives 0.5; whatever is not
    /// asked for stays at 1.
    /// </summary>
    [Theory]
    [InlineData(680f, true, false, 2f, 1f)]
    [InlineData(680f, false, true, 1f, 2f)]
    [InlineData(170f, true, true, 0.5f, 0.5f)]
    [InlineData(340f, true, true, 1f, 1f)]
    public void SetCameraSize_scales_the_background_and_the_hero_when_asked(float size, bool bg, bool hero, float bgScale, float heroScale)
    {
        Controller.SetFollowObject(_rig.Hero);

        Controller.SetCameraSize(size, bg, hero);

        Assert.Equal(Vector3.one * bgScale, _rig.Bg.localScale);
        Assert.Equal(Vector3.one * heroScale, _rig.Hero.transform.localScale);
    }

    /// <summary>
    /// The vector is a world position when the background is fixed and a local one under the camera
    /// when it is not.
    /// </summary>
    [Fact]
    public void SetFixed_detaches_the_background_or_puts_it_under_the_camera()
    {
        Controller.SetFixed(true, new Vector3(1f, 2f, 3f));
        Assert.Null(_rig.Bg.parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), _rig.Bg.position);

        Controller.SetFixed(false, new Vector3(0f, -10f, 4000f));
        Assert.Same(_rig.CameraObject.transform, _rig.Bg.parent);
        Assert.Equal(new Vector3(0f, -10f, 4000f), _rig.Bg.localPosition);
    }

    /// <summary>
    /// Compares each axis after rounding, since the extents and the offset are not exact decimals.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, int precision = 2)
    {
        Assert.Equal(expected.x, actual.x, precision);
        Assert.Equal(expected.y, actual.y, precision);
        Assert.Equal(expected.z, actual.z, precision);
    }
}
