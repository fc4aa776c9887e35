/*
 * Runs whole frames without a display and reads back from Recorder which cameras rendered, what
 * they drew and in what order the commands came. Tests set up cameras and quads, call Frame, or
 * Render on one camera, and then inspect the recorded commands. Recorder keeps adding across
 * frames, so a test that checks a second frame's camera list on its own clears it first.
 */
namespace Engine.Tests.Render;

/// <summary>Which cameras render in a frame, in which order, and what each one draws.</summary>
public sealed class CameraOrderTests : HeadlessTestBase
{
    [Fact]
    public void Enabled_cameras_render_by_depth_then_in_the_order_they_were_enabled()
    {
        // Created out of depth order, so the result cannot come from creation order. The disabled
        // camera has the lowest depth and would come first if it were counted.
        Camera late = MakeCamera("late", depth: 2f);
        Camera first = MakeCamera("first", depth: -1f);
        Camera tieA = MakeCamera("tie A", depth: 0f);
        Camera tieB = MakeCamera("tie B", depth: 0f);
        Camera off = MakeCamera("off", depth: -5f);
        off.enabled = false;

        Frame();

        Assert.Equal(new[] { "first", "tie A", "tie B", "late" }, Recorder.CamerasRendered.Select(c => c.name));

        Recorder.Clear();
        // Switching a camera off and on puts it behind others of equal depth, so tie A now follows
        // tie B. Cameras at other depths keep their places.
        tieA.enabled = false;
        tieA.enabled = true;
        Frame();
        Assert.Equal(new[] { "first", "tie B", "tie A", "late" }, Recorder.CamerasRendered.Select(c => c.name));
    }

    [Fact]
    public void A_disabled_camera_renders_only_on_demand_and_into_its_own_target()
    {
        Camera cam = MakeCamera("on demand");
        cam.enabled = false;
        Quad("quad", Vector3.zero);
        Frame();
        Assert.Empty(Recorder.CamerasRendered);

        // Called outside a frame and with the camera still disabled, so the recorded camera can
        // only come from this call.
        cam.Render();

        Assert.Equal(new[] { cam }, Recorder.CamerasRendered);
        Assert.Equal(new[] { "quad" }, DrawnNames(cam));
        // Finds the command that carries each draw and checks that its colour target is the
        // camera's own texture.
        Assert.All(Recorder.DrawsOf(cam), d => Assert.Same(cam.targetTexture, Recorder.Commands.Last(c => c.Draw == d).Target.Color));
    }

    [Fact]
    public void The_culling_mask_picks_layers_and_the_frustum_drops_what_is_out_of_view()
    {
        // The quads behind and to the side are on the default layer, so the second camera's mask
        // lets them through and only the frustum can drop them. The layer 8 quad is in view of
        // both cameras, so there only the mask decides.
        Camera layer8Only = MakeCamera("layer 8", cullingMask: 1 << 8);
        Camera defaultOnly = MakeCamera("default", depth: 1f, cullingMask: 1 << 0);
        Quad("default quad", Vector3.zero);
        Quad("layer 8 quad", new Vector3(1f, 0f, 0f), layer: 8);
        Quad("behind the camera", new Vector3(0f, 0f, -20f));
        Quad("far to the side", new Vector3(50f, 0f, 0f));

        Frame();

        Assert.Equal(new[] { "layer 8 quad" }, DrawnNames(layer8Only));
        Assert.Equal(new[] { "default quad" }, DrawnNames(defaultOnly));
    }

    [Fact]
    public void Disabled_and_inactive_renderers_are_not_drawn_and_visibility_follows_the_frame()
    {
        Camera cam = MakeCamera("cam");
        MeshRenderer shown = Quad("shown", Vector3.zero);
        MeshRenderer disabled = Quad("disabled", Vector3.zero);
        MeshRenderer inactive = Quad("inactive", Vector3.zero);
        // Enabled and active like the shown quad, but out of view, so being enabled is not enough
        // to count as visible.
        MeshRenderer offscreen = Quad("offscreen", new Vector3(100f, 0f, 0f));
        disabled.enabled = false;
        inactive.gameObject.SetActive(false);

        Frame();

        Assert.Equal(new[] { "shown" }, DrawnNames(cam));
        Assert.True(shown.isVisible);
        Assert.False(offscreen.isVisible);

        shown.transform.position = new Vector3(100f, 0f, 0f);
        // Visibility is worked out while rendering, so another frame has to run before the move
        // shows in isVisible.
        Frame();
        Assert.False(shown.isVisible);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_MainCamera()
    {
        Camera other = MakeCamera("other");
        Camera main = MakeCamera("main");
        // Two enabled cameras exist, yet neither carries the tag, so there is no fallback to just
        // any camera.
        Assert.Null(Camera.main);
        main.gameObject.tag = "MainCamera";
        Assert.Same(main, Camera.main);
        main.enabled = false;
        Assert.Null(Camera.main);
        // The list leaves out disabled cameras, so only the untagged one remains.
        Assert.Equal(new[] { other }, Camera.allCameras);
    }

    [Fact]
    public void A_camera_clears_as_its_flags_say()
    {
        // Rising depths fix the render order, so the clears can be checked by index.
        Camera solid = MakeCamera("solid");
        solid.clearFlags = CameraClearFlags.SolidColor;
        solid.backgroundColor = Color.red;
        Camera depthOnly = MakeCamera("depth", depth: 1f);
        depthOnly.clearFlags = CameraClearFlags.Depth;
        Camera none = MakeCamera("none", depth: 2f);
        none.clearFlags = CameraClearFlags.Nothing;

        Frame();

        RecordedCommand[] clears = Recorder.Commands.Where(c => c.Kind == RecordedCommandKind.Clear).ToArray();
        // Three cameras give two clears: with Nothing, no clear command is issued at all, not even
        // one with both flags off.
        Assert.Equal(2, clears.Length);
        Assert.Same(solid, clears[0].Camera);
        Assert.True(clears[0].ClearColor && clears[0].ClearDepth);
        Assert.Equal(Color.red, clears[0].Color);
        Assert.Same(depthOnly, clears[1].Camera);
        Assert.False(clears[1].ClearColor);
        Assert.True(clears[1].ClearDepth);
    }

    [Fact]
    public void The_frame_drawing_ends_after_the_UI_phase_has_drawn()
    {
        Camera cam = MakeCamera("cam");
        var overlay = new RenderTexture(4, 4, 0) { name = "overlay" };
        // The hook stands in for UI drawing. Its own target texture lets the test tell its draw
        // from those of the camera.
        Runtime.AddFrameHook(FramePhase.UI, () => Graphics.Blit(Texture2D.whiteTexture, overlay));

        Frame();

        RecordedCommandKind[] kinds = Recorder.Commands.Select(c => c.Kind).ToArray();
        Assert.Equal(RecordedCommandKind.BeginFrame, kinds[0]);
        Assert.Equal(RecordedCommandKind.EndFrame, kinds[^1]);
        // FindIndex gives -1 when the draw is missing, which cannot be greater than cameraEnd, so
        // a UI draw that never happened fails the test too.
        int uiDraw = Recorder.Commands.ToList().FindIndex(c => c.Kind == RecordedCommandKind.Draw && c.Target.Color == overlay);
        int cameraEnd = Recorder.Commands.ToList().FindIndex(c => c.Kind == RecordedCommandKind.EndCamera);
        Assert.True(uiDraw > cameraEnd, "the UI draws after the cameras, inside the frame");
        // Rules out a frame that is closed once after the cameras and again after the UI.
        Assert.Single(kinds, k => k == RecordedCommandKind.EndFrame);
    }
}
