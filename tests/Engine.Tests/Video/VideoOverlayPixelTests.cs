using Engine.Tests.Render;

namespace Engine.Tests.Video;

/// <summary>A video frame drawn over a camera's view in the window: alpha, cover-and-crop and fit-inside.</summary>
public sealed class VideoOverlayPixelTests : WindowTestBase
{
    public VideoOverlayPixelTests(WindowFixture window) : base(window)
    {
    }

    /// <summary>A camera over a black view with a player of the two-colour video on its object, run until a frame is shown.</summary>
    private static (Camera Cam, VideoPlayer Player) Scene(VideoAspectRatio fit, float alpha)
    {
        string file = TestVideos.Halves;
        Camera cam = MakeCamera(orthographic: true);
        VideoPlayer p = cam.gameObject.AddComponent<VideoPlayer>();
        p.source = VideoSource.Url;
        p.url = file;
        p.renderMode = VideoRenderMode.CameraNearPlane;
        p.targetCamera = cam;
        p.aspectRatio = fit;
        p.targetCameraAlpha = alpha;
        p.isLooping = true;
        Assert.True(TestVideos.StepUntil(() => p.texture != null, 0.01f), "a frame was decoded");
        return (cam, p);
    }

    [VideoFact(needsDisplay: true)]
    public void Fit_outside_covers_the_view_and_crops_the_sides()
    {
        (Camera cam, _) = Scene(VideoAspectRatio.FitOutside, 1f);
        cam.Render();
        Color32[] px = Read(cam.targetTexture!);
        // The 2:1 picture covers the square view: its middle half shows, red on the left and blue on the right.
        AssertColor(Color.red, At(px, 64, 4, 2), 24, "bottom left");
        AssertColor(Color.red, At(px, 64, 20, 61), 24, "top left");
        AssertColor(Color.blue, At(px, 64, 59, 32), 24, "right");
    }

    [VideoFact(needsDisplay: true)]
    public void Fit_inside_leaves_bars_and_the_alpha_blends_with_the_view()
    {
        (Camera cam, _) = Scene(VideoAspectRatio.FitInside, 0.5f);
        cam.Render();
        Color32[] px = Read(cam.targetTexture!);
        AssertColor(Color.black, At(px, 64, 8, 4), 6, "bar below");
        AssertColor(Color.black, At(px, 64, 8, 60), 6, "bar above");
        Color32 mid = At(px, 64, 8, 32);   // half red over black (the target's own alpha is not looked at)
        Assert.InRange(mid.r, 104, 152);
        Assert.InRange(mid.g + mid.b, 0, 24);
    }
}
