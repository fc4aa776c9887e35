using Engine.Tests.Render;

namespace Engine.Tests.Particles;

public sealed class ParticlePixelTests : WindowTestBase
{
    public ParticlePixelTests(WindowFixture window) : base(window)
    {
    }

    [WindowFact]
    public void A_particle_system_draws_its_particles_into_the_camera()
    {
        Camera cam = MakeCamera(orthographic: true);
        var go = new GameObject("Sparks");
        go.SetActive(false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>()!;
        ps.playOnAwake = false;
        ps.startSpeed = 0f;
        ps.startSize = 1.5f;
        ps.startColor = Color.green;
        go.SetActive(true);

        cam.Render();
        AssertColor(Color.black, At(Read(cam.targetTexture!), 64, 32, 32), where: "before");

        ps.Emit(1);
        cam.Render();
        Color32[] px = Read(cam.targetTexture!);
        Color32 middle = At(px, 64, 32, 32);
        Assert.True(middle.g > 200 && middle.r < 30 && middle.b < 30, $"middle: {middle}");
        // The soft spot fades out towards the quad's edge and nothing is drawn beyond it.
        Assert.True(At(px, 64, 32, 32 + 20).g < middle.g, "towards the edge");
        AssertColor(Color.black, At(px, 64, 2, 2), where: "corner");
    }
}
