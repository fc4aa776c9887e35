/*
 * Renders particle systems through a real camera and checks the colour of chosen pixels, so the
 * path from particle data through renderer, material and blending is covered as a whole. A test
 * places particles with Emit or SetParticles, calls Render on the camera, reads its target texture
 * back and samples it with At, which takes the image width and then x and y. The 128-pixel
 * orthographic view is 2 units tall, so a world offset times 64, added to the centre pixel 64,
 * gives the place to look. Where time has to pass, Simulate advances a paused system by a set
 * amount.
 */
using Engine.Tests.Render;

namespace Engine.Tests.Particles;

/// <summary>
/// Needs the window fixture because pixels have to be drawn and read back.
/// </summary>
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
        // The object stays inactive until playOnAwake is off, so that activation cannot start
        // emission and put extra particles in the picture.
        go.SetActive(false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>()!;
        ps.playOnAwake = false;
        ps.startSpeed = 0f;
        ps.startSize = 1.5f;
        ps.startColor = Color.green;
        go.SetActive(true);

        // Rendering once while empty proves that the green seen later comes from the particle and
        // not from the scene.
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

    /// <summary>A grey-backed orthographic camera (2 units tall, 128 pixels) and a system that waits to be told.</summary>
    private static (Camera, ParticleSystem) Scene(float backgroundGrey = 0.3f)
    {
        Camera cam = MakeCamera(orthographic: true, size: 128);
        cam.backgroundColor = new Color(backgroundGrey, backgroundGrey, backgroundGrey, 1f);
        var go = new GameObject("Effect");
        go.SetActive(false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>()!;
        ps.playOnAwake = false;
        ps.startSpeed = 0f;
        ps.shape.enabled = false;
        // World space lets tests give positions directly as places in the camera's view.
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        go.SetActive(true);
        return (cam, ps);
    }

    [WindowFact]
    public void Colour_over_lifetime_shows_the_gradient_from_young_to_old_particles()
    {
        (Camera cam, ParticleSystem ps) = Scene();
        var gradient = new Gradient();
        // One alpha key at 1 keeps the particles opaque in the gradient, so the pixels show its
        // colour without fading.
        gradient.SetKeys(new[] { new GradientColorKey(Color.red, 0f), new GradientColorKey(Color.blue, 1f) }, new[] { new GradientAlphaKey(1f, 0f) });
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = gradient;
        ps.startSize = 0.5f;
        ps.startLifetime = 1f;
        // Three particles in a row, born 0.9, 0.5 and 0 seconds ago: left is nearly blue, right is red.
        float[] ages = { 0.9f, 0.5f, 0f };
        // SetParticles lets each particle start at a chosen age, by way of its remaining lifetime,
        // which a single Emit would not.
        var particles = new Particle[3];
        for (int i = 0; i < 3; i++)
            particles[i] = new Particle { position = new Vector3(-0.6f + 0.6f * i, 0f, 0f), startSize = 0.5f, startColor = Color.white, startLifetime = 1f, remainingLifetime = 1f - ages[i] };
        ps.SetParticles(particles, 3);
        cam.Render();
        Color32[] px = Read(cam.targetTexture!);
        var seen = new Color32[3];
        // The centres fall at x = 26, 64 and 102, since the cast drops the fraction of 38.4. Quads
        // of 0.5 units are 32 pixels wide, so neighbours 38 pixels apart do not overlap.
        for (int i = 0; i < 3; i++) seen[i] = At(px, 128, 64 + (int)(-0.6f * 64f + 0.6f * 64f * i), 64);
        // At age 0.9 the gradient is 0.1 red and 0.9 blue, about 25 and 230 out of 255.
        Assert.True(seen[0].b > 200 && seen[0].r < 60, $"old: {seen[0]}");
        Assert.True(seen[1].r > 100 && seen[1].b > 100 && System.Math.Abs(seen[1].r - seen[1].b) < 40, $"half-way: {seen[1]}");
        Assert.True(seen[2].r > 240 && seen[2].b < 20, $"new: {seen[2]}");
        // 46 pixels above the row, well past the 16 pixels that a quad reaches.
        AssertColor(new Color(0.3f, 0.3f, 0.3f, 1f), At(px, 128, 64, 110), tolerance: 4, where: "background between");

        // The same particles one step of half a second later: the young one is now half-way.
        ps.Play();
        // No new particles may appear during the half second, or one could cover the pixel sampled
        // below.
        ps.emissionRate = 0f;
        ps.Pause();
        // The last argument is restart; it must be false, or the three placed particles would be
        // lost. The older two reach ages 1.4 and 1 in this step and so end their lives.
        ps.Simulate(0.5f, true, false);
        cam.Render();
        px = Read(cam.targetTexture!);
        Color32 now = At(px, 128, 64 + (int)(0.6f * 64f), 64);
        Assert.True(now.r > 100 && now.b > 100 && System.Math.Abs(now.r - now.b) < 40, $"the young one half-way: {now}");
    }

    [WindowFact]
    public void A_sphere_shape_sends_particles_out_all_round()
    {
        (Camera cam, ParticleSystem ps) = Scene(0.2f);
        ps.shape.enabled = true;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        // A tiny sphere with emission from its surface starts the particles almost at the centre,
        // so their distance later is speed times time.
        ps.shape.radius = 0.01f;
        ps.shape.radiusThickness = 0f;
        ps.startSpeed = 1.6f;
        ps.startSize = 0.15f;
        ps.startColor = Color.yellow;
        ps.startLifetime = 5f;
        // Has to be raised before Emit, which cannot go past the maximum. The burst then fills the
        // system, which leaves Simulate no room to add younger particles near the centre.
        ps.maxParticles = 2000;
        ps.Emit(2000);
        ps.Play();
        ps.Pause();
        ps.Simulate(0.5f, true, false); // 0.8 units out: a filled disc of radius up to 0.8 in the view
        cam.Render();
        Color32[] px = Read(cam.targetTexture!);
        // Sixteen directions round the centre, each lit somewhere between a quarter and three quarters out.
        int lit = 0;
        for (int k = 0; k < 16; k++)
        {
            // Steps of 22.5 degrees cover the full circle in sixteen directions.
            float a = k * MathF.PI / 8f;
            bool any = false;
            // Looks outwards until one yellow pixel is found. A direction counts once, however
            // many particles lie along it, and gaps between particles do no harm.
            for (float r = 0.3f; r <= 0.75f && !any; r += 0.05f)
            {
                Color32 c = At(px, 128, 64 + (int)(MathF.Cos(a) * r * 64f), 64 + (int)(MathF.Sin(a) * r * 64f));
                any = c.r > 150 && c.g > 150 && c.b < 120;
            }
            if (any) lit++;
        }
        Assert.Equal(16, lit);
        // 60 pixels along both axes is about 85 from the centre, or 1.3 units, beyond the 0.8
        // travelled plus half a particle.
        AssertColor(new Color(0.2f, 0.2f, 0.2f, 1f), At(px, 128, 64 + 60, 64 + 60), tolerance: 4, where: "beyond the reach");
    }

    /// <summary>
    /// Covers all four sort modes, not only distance. The flag says whether the near red particle
    /// should end up on top; what is drawn last wins, so None shows the second entry of the array.
    /// </summary>
    [WindowTheory]
    [InlineData(ParticleSystemSortMode.None, false)]
    [InlineData(ParticleSystemSortMode.Distance, true)]
    [InlineData(ParticleSystemSortMode.YoungestInFront, false)]
    [InlineData(ParticleSystemSortMode.OldestInFront, true)]
    public void Sorting_by_distance_puts_the_nearest_particle_in_front(ParticleSystemSortMode sort, bool nearShows)
    {
        Camera cam = MakeCamera(orthographic: false, size: 128);
        cam.backgroundColor = new Color(0.3f, 0.3f, 0.3f, 1f);
        var go = new GameObject("Effect");
        go.SetActive(false);
        ParticleSystem ps = go.AddComponent<ParticleSystem>()!;
        ps.playOnAwake = false;
        ps.simulationSpace = ParticleSystemSimulationSpace.World;
        go.SetActive(true);
        var r = go.GetComponent<ParticleSystemRenderer>()!;
        r.sortMode = sort;
        // A plain white texture gives quads without soft edges, so the one on top hides the other
        // completely and the thresholds can be strict.
        r.sharedMaterial = new Material(BuiltinShaders.SpritesDefault) { mainTexture = Texture2D.whiteTexture };
        // The near red one is the older; the far green one, twice as big so both cover the middle, the younger.
        ps.SetParticles(new[]
        {
            new Particle { position = new Vector3(0f, 0f, -5f), startSize = 1f, startColor = Color.red, startLifetime = 9f, remainingLifetime = 9f },
            new Particle { position = new Vector3(0f, 0f, 5f), startSize = 4f, startColor = Color.green, startLifetime = 9f, remainingLifetime = 9f },
        }, 2);
        cam.Render();
        Color32 middle = At(Read(cam.targetTexture!), 128, 64, 64);
        if (nearShows) Assert.True(middle.r > 240 && middle.g < 20, $"{sort}: the near red one in front, got {middle}");
        else Assert.True(middle.g > 240 && middle.r < 20, $"{sort}: the far green one drawn over it, got {middle}");
    }
}
