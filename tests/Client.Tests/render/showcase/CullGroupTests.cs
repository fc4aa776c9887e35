using Engine;

namespace Client.Tests.Render.Showcase;

/// <summary>An object switched on and off as its fixed bounding sphere enters and leaves the main camera's view.</summary>
public sealed class CullGroupTests : IDisposable
{
    public CullGroupTests()
    {
        Runtime.Reset();
        RenderSystem.Headless();   // the culling groups are evaluated in the render phase
    }
    public void Dispose() => Runtime.Reset();

    [Fact]
    public void The_object_follows_its_sphere_in_and_out_of_view_even_while_inactive()
    {
        var camObject = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera cam = camObject.AddComponent<Camera>();
        cam.targetTexture = new RenderTexture(32, 32, 24);
        var go = new GameObject("far object");
        go.transform.position = new Vector3(0f, 0f, 20f);
        CullGroup cull = go.AddComponent<CullGroup>();
        cull.SetRadius(1);
        Runtime.Step(0.02f);
        Runtime.Step(0.02f);
        Assert.True(go.activeSelf);

        camObject.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        Runtime.Step(0.02f);
        Assert.False(go.activeSelf);

        go.transform.position = new Vector3(0f, 0f, -20f);   // the sphere stays where it was fixed
        Runtime.Step(0.02f);
        Assert.False(go.activeSelf);

        camObject.transform.rotation = Quaternion.identity;
        Runtime.Step(0.02f);
        Assert.True(go.activeSelf);
    }
}
