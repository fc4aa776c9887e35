namespace Engine.Tests.Render;

/// <summary>Orthographic and perspective cameras over a known scene, read back pixel by pixel.</summary>
public sealed class CameraPixelTests : WindowTestBase
{
    public CameraPixelTests(WindowFixture window) : base(window)
    {
    }

    [WindowTheory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clockwise_quad_is_drawn_and_its_mirror_is_culled(bool orthographic)
    {
        Camera cam = MakeCamera(orthographic);
        // Front towards the camera (-z): visible. Turned about y: its clockwise front faces away, so it is culled.
        Quad("front", Solid(Color.red), new Vector3(-0.5f, 0f, 0f), scale: 0.8f);
        Quad("mirror", Solid(Color.green), new Vector3(0.5f, 0f, 0f), Quaternion.Euler(0f, 180f, 0f), 0.8f);

        cam.Render();
        Color32[] px = Read(cam.targetTexture!);

        Vector3 left = cam.WorldToScreenPoint(new Vector3(-0.5f, 0f, 0f));
        Vector3 right = cam.WorldToScreenPoint(new Vector3(0.5f, 0f, 0f));
        AssertColor(Color.red, At(px, 64, (int)left.x, (int)left.y), where: "front quad");
        AssertColor(Color.black, At(px, 64, (int)right.x, (int)right.y), where: "mirrored quad");
        AssertColor(Color.black, At(px, 64, 1, 1), where: "corner");
    }

    [WindowFact]
    public void Orthographic_size_is_half_the_view_height_and_y_is_up()
    {
        Camera cam = MakeCamera(orthographic: true);
        // A quad 1 unit high at y = 0.5 fills the upper half of a camera of size 1 (view height 2).
        var top = Quad("top", Solid(Color.blue), new Vector3(0f, 0.5f, 0f));
        top.transform.localScale = new Vector3(4f, 1f, 1f);

        cam.Render();
        Color32[] px = Read(cam.targetTexture!);

        AssertColor(Color.blue, At(px, 64, 32, 63), where: "top row");
        AssertColor(Color.blue, At(px, 64, 32, 33), where: "just above the middle");
        AssertColor(Color.black, At(px, 64, 32, 30), where: "just below the middle");
        AssertColor(Color.black, At(px, 64, 32, 0), where: "bottom row");
    }
}
