/*
 * Checks the order of script callbacks around a camera's render, the state kept when one render
 * runs inside another, and the path of the picture through image effects. Small scripts write each
 * call to a shared static log while Frame runs. The tests then compare the log with the expected
 * sequence, and the Recorder's commands show which target each draw went to.
 */
namespace Engine.Tests.Render;

/// <summary>The callbacks around a camera's render, renders nested inside one, and the image-effect chain.</summary>
public sealed class RenderHookTests : HeadlessTestBase
{
    /// <summary>
    /// Shared by all the scripts below, so the order of entries is the order of calls across
    /// cameras and objects. The test constructor empties it, which gives each test a fresh log.
    /// </summary>
    public static readonly List<string> Log = new();

    /// <summary>
    /// Nothing here calls these private methods; the engine does so during a camera's render.
    /// </summary>
    public sealed class CameraHooks : ScriptBehaviour
    {
        private void OnPreCull() => Log.Add("PreCull " + name);
        private void OnPreRender() => Log.Add("PreRender " + name);
        private void OnPostRender() => Log.Add("PostRender " + name);
    }

    public sealed class WillRender : ScriptBehaviour
    {
        private void OnWillRenderObject() => Log.Add("WillRender " + name + " for " + Camera.current?.name);
    }

    /// <summary>Renders another camera while a camera is about to draw its object, as a mirror would.</summary>
    public sealed class NestedRender : ScriptBehaviour
    {
        public Camera? inner;

        private void OnWillRenderObject()
        {
            // The inner camera sees this object too, so its render arrives here again. Without
            // this return it would render itself over and over.
            if (Camera.current == inner) return;
            Log.Add("outer target before " + RenderSystem.CurrentTarget.Color?.name);
            inner!.Render();
            // Written after the nested render has ended, so it shows whether the outer target and
            // current camera were put back.
            Log.Add("outer target after " + RenderSystem.CurrentTarget.Color?.name + ", current " + Camera.current?.name);
        }
    }

    public sealed class Effect : ScriptBehaviour
    {
        public string label = "";

        private void OnRenderImage(RenderTexture source, RenderTexture? destination)
        {
            Log.Add($"{label}: {source.name} -> {destination?.name ?? "screen"}");
            // An effect has to pass the picture on itself; the next effect, or the screen when
            // destination is null, gets what is written here.
            Graphics.Blit(source, destination);
        }
    }

    public RenderHookTests() => Log.Clear();

    [Fact]
    public void Callbacks_come_in_order_and_each_drawn_object_hears_once_per_camera()
    {
        Camera a = MakeCamera("A");
        // The higher depth makes B render after A, which fixes the order of the two groups in the
        // log.
        Camera b = MakeCamera("B", depth: 1f);
        a.gameObject.AddComponent<CameraHooks>();
        b.gameObject.AddComponent<CameraHooks>();
        Quad("quad", Vector3.zero).gameObject.AddComponent<WillRender>();
        // At x = 100 the quad is outside both views, so it is not drawn and must not hear the
        // callback.
        Quad("hidden", new Vector3(100f, 0f, 0f)).gameObject.AddComponent<WillRender>();

        Frame();

        Assert.Equal(new[]
        {
            "PreCull A", "PreRender A", "WillRender quad for A", "PostRender A",
            "PreCull B", "PreRender B", "WillRender quad for B", "PostRender B",
        }, Log);
        Assert.Null(Camera.current);
    }

    [Fact]
    public void A_render_inside_another_puts_the_outer_camera_and_target_back()
    {
        Camera outer = MakeCamera("outer");
        Camera inner = MakeCamera("inner");
        // A disabled camera is skipped by the frame, so it renders only through the script's
        // explicit call.
        inner.enabled = false;
        Quad("mirror", Vector3.zero).gameObject.AddComponent<NestedRender>().inner = inner;

        Frame();

        Assert.Equal(new[] { "outer target before outer target", "outer target after outer target, current outer" }, Log);
        // The outer camera comes first because its render begins first, even though the inner one
        // ends earlier.
        Assert.Equal(new[] { outer, inner }, Recorder.CamerasRendered);
        // The outer camera's draw, made after the inner render, still goes to the outer target.
        RecordedCommand outerDraw = Recorder.Commands.Single(c => c.Kind == RecordedCommandKind.Draw && c.Camera == outer);
        Assert.True(Recorder.Commands.ToList().IndexOf(outerDraw) > Recorder.Commands.ToList().FindIndex(c => c.Kind == RecordedCommandKind.EndCamera && c.Camera == inner));
        Assert.Same(outer.targetTexture, outerDraw.Target.Color);
        RecordedCommand innerDraw = Recorder.Commands.Single(c => c.Kind == RecordedCommandKind.Draw && c.Camera == inner);
        Assert.Same(inner.targetTexture, innerDraw.Target.Color);
    }

    [Fact]
    public void Image_effects_chain_in_component_order_through_temporaries_released_after()
    {
        Camera cam = MakeCamera("cam");
        cam.gameObject.AddComponent<Effect>().label = "first";
        cam.gameObject.AddComponent<Effect>().label = "second";
        cam.gameObject.AddComponent<Effect>().label = "third";
        Quad("quad", Vector3.zero);

        Frame();

        Assert.Equal(3, Log.Count);
        // An entry reads "label: source -> destination", so the part after the colon holds the two
        // target names compared below.
        string[] parts = Log.Select(l => l.Split(": ")[1]).ToArray();
        string cameraImage = parts[0].Split(" -> ")[0];
        string between1 = parts[0].Split(" -> ")[1];
        string between2 = parts[1].Split(" -> ")[1];
        Assert.StartsWith("Temporary", cameraImage);
        // The second effect must read exactly the texture that the first one wrote.
        Assert.Equal(between1 + " -> " + between2, parts[1]);
        Assert.Equal(between2 + " -> cam target", parts[2]);
        // Three different temporaries are needed: the camera's image and one between each pair of
        // effects. The last effect writes to the camera's own target.
        Assert.Equal(3, new[] { cameraImage, between1, between2 }.Distinct().Count());
        // The scene went into the camera image, not the camera's target.
        RecordedCommand draw = Recorder.Commands.First(c => c.Kind == RecordedCommandKind.Draw && c.Draw!.Renderer != null);
        Assert.Equal(cameraImage, draw.Target.Color?.name);
        // Everything rented from the pool has been given back by the end of the frame.
        Assert.Equal(0, RenderTexturePool.InUseCount);
    }

    [Fact]
    public void A_disabled_effect_is_left_out_and_without_effects_the_camera_draws_straight_to_its_target()
    {
        Camera cam = MakeCamera("cam");
        Effect off = cam.gameObject.AddComponent<Effect>();
        off.label = "off";
        off.enabled = false;
        Quad("quad", Vector3.zero);

        Frame();

        Assert.Empty(Log);
        RecordedCommand draw = Recorder.Commands.First(c => c.Kind == RecordedCommandKind.Draw);
        // With the only effect disabled there is no temporary in between; the draw holds the very
        // target of the camera.
        Assert.Same(cam.targetTexture, draw.Target.Color);
    }
}
