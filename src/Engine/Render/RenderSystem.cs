namespace Engine;

/// <summary>
/// The entry to the engine's rendering. The player, once raylib's window exists, calls <see cref="InitWindowed"/>;
/// then each <see cref="Runtime.Step"/> it makes between raylib's BeginDrawing and EndDrawing renders every
/// enabled camera in its render phase. Tests call <see cref="Headless"/> instead, which draws nothing and records
/// every call on a <see cref="RecordingRenderDevice"/>. Until one of the two is called, nothing renders.
/// <para>
/// A frame's render phase: trails take their points, culling groups are evaluated, the enabled cameras render
/// by depth, the submitted draws of the frame are dropped, renderers learn whether they were seen. The UI phase
/// then draws over it; after the UI phase the device puts back the state raylib expects (draws made outside
/// these two phases put it back after each draw). Temporary render textures left free for a few frames are
/// destroyed at the end of the frame.
/// </para>
/// </summary>
public static class RenderSystem
{
    private static bool s_hooked;
    private static bool s_frameOpen;
    private static RaylibRenderDevice? s_windowed;
    private static RenderTargetBinding s_target = RenderTargetBinding.Whole(null);

    /// <summary>The device draws go to: the recording one until <see cref="InitWindowed"/>.</summary>
    public static IRenderDevice Device { get; private set; } = new RecordingRenderDevice { Capacity = 10_000 };

    /// <summary>True once rendering is wired into the frame loop.</summary>
    public static bool IsActive => s_hooked;

    /// <summary>The target draws go to now.</summary>
    public static RenderTargetBinding CurrentTarget => s_target;

    /// <summary>
    /// Starts drawing through raylib's OpenGL context; call after raylib's InitWindow (the window must exist).
    /// Returns the device, or null (with the reason logged) when no OpenGL context is there. Calling it again
    /// gives the same device.
    /// </summary>
    public static RaylibRenderDevice? InitWindowed()
    {
        if (s_windowed == null)
        {
            var device = RaylibRenderDevice.TryCreate(out string error);
            if (device == null)
            {
                Debug.LogError("Rendering cannot start: " + error);
                return null;
            }
            s_windowed = device;
        }
        Use(s_windowed);
        return s_windowed;
    }

    /// <summary>Renders headless: nothing is drawn, every call is recorded on the returned (new) device.</summary>
    public static RecordingRenderDevice Headless()
    {
        var device = new RecordingRenderDevice();
        Use(device);
        return device;
    }

    /// <summary>Makes <paramref name="device"/> the one draws go to, and wires rendering into the frame loop.</summary>
    public static void Use(IRenderDevice device)
    {
        if (device == null)
        {
            Debug.LogError("RenderSystem.Use needs a device; the current one stays.");
            return;
        }
        Device = device;
        s_target = RenderTargetBinding.Whole(null);
        if (s_hooked)
            return;
        s_hooked = true;
        Runtime.AddFrameHook(FramePhase.Render, RenderFrame, 0, keepOnReset: true);
        Runtime.AddFrameHook(FramePhase.UI, FinishFrame, int.MaxValue, keepOnReset: true);
        Runtime.AddFrameHook(FramePhase.EndOfFrame, RenderTexturePool.EndFrame, 0, keepOnReset: true);
        Runtime.Resetting += OnReset;
    }

    /// <summary>How many render phases have run (renderers' visibility is known once one has).</summary>
    internal static int FramesRendered { get; private set; }

    private static readonly List<Renderer> s_renderers = new();
    private static readonly List<CullingGroup> s_groups = new();

    private static List<T> Snapshot<T>(List<T> into, IEnumerable<T> of)
    {
        into.Clear();
        if (of is List<T> list) into.AddRange(list);
        else foreach (T t in of) into.Add(t);
        return into;
    }

    /// <summary>The frame's render phase (run by the frame loop).</summary>
    internal static void RenderFrame()
    {
        FramesRendered++;
        IRenderDevice device = Device;
        s_frameOpen = true;
        device.BeginFrame();
        s_target = RenderTargetBinding.Whole(null);
        try
        {
            // Snapshots (kept from frame to frame): what the calls do may add or remove renderers and groups.
            List<Renderer> renderers = Snapshot(s_renderers, RenderRegistry.Renderers);
            foreach (Renderer r in renderers)
                if (r is TrailRenderer trail && Object.IsAlive(trail))
                    trail.Tick();
            foreach (CullingGroup g in Snapshot(s_groups, CullingGroup.All))
                g.Evaluate();
            foreach (Camera c in RenderRegistry.CamerasInRenderOrder())
                if (Object.IsAlive(c) && c.isActiveAndEnabled)
                    CameraRenderer.Render(c, c.ReplacementShader, c.ReplacementTag);
            foreach (Renderer r in Snapshot(s_renderers, RenderRegistry.Renderers))
            {
                if (!Object.IsAlive(r)) continue;
                r.UpdateVisibility(r.DrawnThisFrame);
                r.DrawnThisFrame = false;
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        finally
        {
            s_renderers.Clear();
            s_groups.Clear();
            FrameSubmissions.Clear();
            RenderTexture.SetActiveWithoutBinding(null);
            SetTarget(RenderTargetBinding.Whole(null));
        }
    }

    /// <summary>After the UI phase: the frame's drawing is over.</summary>
    internal static void FinishFrame()
    {
        if (!s_frameOpen)
            return;
        s_frameOpen = false;
        RenderTexture.SetActiveWithoutBinding(null);
        s_target = RenderTargetBinding.Whole(null);
        Device.EndFrame();
    }

    /// <summary>Sends draws to <paramref name="target"/> from now on.</summary>
    internal static void SetTarget(RenderTargetBinding target)
    {
        s_target = target;
        Device.SetRenderTarget(target);
    }

    /// <summary>Binds the whole of the active render texture (or the screen).</summary>
    internal static void BindActiveTarget() => SetTarget(RenderTargetBinding.Whole(RenderTexture.active));

    private static void OnReset()
    {
        if (s_frameOpen)
            FinishFrame();
        GL.invertCulling = false;
        MaterialPass.Material = null;
        RenderTexture.SetActiveWithoutBinding(null);
        s_target = RenderTargetBinding.Whole(null);
    }
}
