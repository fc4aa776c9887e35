/*
 * Copies a camera and a renderer through Object.Instantiate, compares their settings with the
 * originals, then renders a frame to show that the copies take part.
 */
namespace Engine.Tests.Render;

/// <summary>Copies of objects with rendering components keep their settings.</summary>
public sealed class InstantiateRenderTests : HeadlessTestBase
{
    [Fact]
    public void A_copied_camera_and_renderer_keep_their_settings_and_both_draw()
    {
        Camera cam = MakeCamera("cam", depth: 3f, cullingMask: 1 << 4);
        cam.backgroundColor = Color.red;
        cam.clearFlags = CameraClearFlags.SolidColor;
        MeshRenderer r = Quad("quad", Vector3.zero, layer: 4);
        r.sortingOrder = 7;

        Camera camCopy = Object.Instantiate(cam);
        MeshRenderer rCopy = Object.Instantiate(r);
        // The copy gets a target of its own, so the two cameras do not render into the same
        // texture.
        camCopy.targetTexture = new RenderTexture(8, 8, 0);

        Assert.Equal((3f, 1 << 4, Color.red, CameraClearFlags.SolidColor), (camCopy.depth, camCopy.cullingMask, camCopy.backgroundColor, camCopy.clearFlags));
        // Material and mesh must be the same objects, shared and not duplicated.
        Assert.Same(r.sharedMaterial, rCopy.sharedMaterial);
        Assert.Same(r.GetComponent<MeshFilter>()!.sharedMesh, rCopy.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.Equal(7, rCopy.sortingOrder);
        Frame();
        // Two draws per camera are the quad and its copy. The mask 1 << 4 admits only layer 4, so
        // this also shows that the copy kept its layer.
        Assert.Equal(2, Recorder.DrawsOf(cam).Count());
        Assert.Equal(2, Recorder.DrawsOf(camCopy).Count());
    }
}
