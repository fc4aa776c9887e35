/*
 * Draws what one camera sees into its target, or into a temporary texture first when image effects
 * follow. Render saves the current camera, active texture and target, then RenderInner runs the
 * pre-cull callbacks and picks the Scratch of this nesting level for RenderWith. RenderWith culls
 * the registered renderers, turns them and the frame's submitted draws into RenderItems, sorts
 * these, and passes each to Submit, which fills one DrawCommand per shader pass for the device.
 * Projectors are drawn between the opaque and the transparent items, and image effects run last.
 * Script callbacks are raised between these steps and may destroy or disable objects, so objects
 * are checked again after them.
 */
namespace Engine;

/// <summary>
/// Renders one camera: callbacks, culling, sorting, drawing, projectors and the image-effect chain. A render may
/// start inside another (a reflection camera rendered from a script's callback): the camera being rendered, the
/// active render texture and the device's target are saved before and put back after, so the outer render goes
/// on where it was.
/// </summary>
internal static class CameraRenderer
{
    /// <summary>
    /// Also the length of s_scratch, so a render let past the check in Render has a slot: with 15
    /// renders under way the next takes index 15, the last one.
    /// </summary>
    private const int MaxNesting = 16;

    /// <summary>
    /// The shader tag by which a shader says where its vertices stay, so that the instances outside a camera's view
    /// can be left out of its instanced draws: Mesh, inside the mesh's bounds moved by each instance's matrix; Draw,
    /// inside the bounds the draw carries (<see cref="SubmittedDraw.InstanceBounds"/>) moved the same way.
    /// </summary>
    public const string InstanceBoundsTag = "InstanceBounds";
    private static readonly int s_projectorId = Shader.PropertyToID("u_Projector");
    private static readonly int s_projectorClipId = Shader.PropertyToID("u_ProjectorClip");
    /// <summary>
    /// Renders under way. Render raises it before RenderInner, so the level now running owns slot
    /// s_nesting - 1 of s_scratch.
    /// </summary>
    private static int s_nesting;

    /// <summary>The camera rendering now, or null.</summary>
    public static Camera? Current { get; private set; }

    public static int Nesting => s_nesting;

    /// <summary>
    /// Exceptions thrown inside the render are logged and go no further, so a failing script
    /// callback ends this camera's render but not the caller's loop or the outer render.
    /// </summary>
    public static void Render(Camera camera, Shader? replacement, string replacementTag)
    {
        if (!Object.IsAlive(camera) || camera.gameObject == null)
            return;
        // Tested before anything is saved or counted, so a skipped render has nothing to put back.
        // This is what ends the recursion of two cameras that render each other from their
        // callbacks.
        if (s_nesting >= MaxNesting)
        {
            Debug.LogError($"Camera '{camera.name}': renders nested {MaxNesting} deep; this one is skipped.");
            return;
        }
        IRenderDevice device = RenderSystem.Device;
        // Kept in locals, so each nested call holds the state of the render around it and the call
        // stack restores them in reverse order.
        Camera? previousCamera = Current;
        RenderTexture? previousActive = RenderTexture.active;
        RenderTargetBinding previousTarget = RenderSystem.CurrentTarget;
        s_nesting++;
        Current = camera;
        device.BeginCamera(camera);
        try
        {
            // A destroyed replacement shader counts as none: the materials are then drawn with
            // their own shaders.
            RenderInner(camera, Object.IsAlive(replacement) ? replacement : null, replacementTag ?? "");
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
        finally
        {
            device.EndCamera(camera);
            s_nesting--;
            Current = previousCamera;
            // The active texture is put back without a binding because the next call restores the
            // saved binding itself, which may cover only a viewport within the texture.
            RenderTexture.SetActiveWithoutBinding(previousActive);
            RenderSystem.SetTarget(previousTarget);
        }
    }

    private static void RenderInner(Camera camera, Shader? replacement, string tag)
    {
        GameObject go = camera.gameObject;
        // These callbacks come before the frustum planes are computed, so a camera moved or
        // reconfigured in them is culled with its new settings. They may also destroy the camera,
        // hence the check after them.
        RenderCallbacks.PreCull(go);
        Camera.RaisePreCull(camera);
        if (!Object.IsAlive(camera))
            return;

        // Each level has its own lists because a callback can start a nested render while the
        // outer one is still walking its own. The slot is filled on first use and then kept.
        Scratch scratch = s_scratch[s_nesting - 1] ??= new Scratch();
        scratch.Begin();
        try
        {
            RenderWith(camera, replacement, tag, go, scratch);
        }
        finally
        {
            scratch.End();
        }
    }

    /// <summary>The lists and records one render level works with, kept from frame to frame.</summary>
    private sealed class Scratch
    {
        public readonly Plane[] Planes = new Plane[6];
        public readonly List<Renderer> Visible = new();
        public readonly List<Renderer> Drawn = new();
        public readonly List<RenderItem> Items = new();
        public readonly List<ScriptBehaviour> Effects = new();
        /// <summary>
        /// Items are reused across renders: the first _used of them are handed out, the rest are
        /// free. An item is therefore valid only until End and must not be kept beyond the render.
        /// </summary>
        private readonly List<RenderItem> _pool = new();
        private readonly List<int[]> _picks = new();
        private int _used;
        private int _picksUsed;

        public void Begin() => _used = _picksUsed = 0;

        /// <summary>An array of at least <paramref name="count"/> places, kept for the next renders at this level.</summary>
        public int[] NewPicks(int count)
        {
            // Arrays grow at least twofold when too short: a slot first made for 100 places has
            // 100, and a later request for 150 replaces it with one of 200. Old contents are not
            // cleared, so only the places the caller writes mean anything.
            if (_picksUsed == _picks.Count)
                _picks.Add(new int[Math.Max(16, count)]);
            if (_picks[_picksUsed].Length < count)
                _picks[_picksUsed] = new int[Math.Max(count, 2 * _picks[_picksUsed].Length)];
            return _picks[_picksUsed++];
        }

        public RenderItem NewItem()
        {
            if (_used == _pool.Count)
                _pool.Add(new RenderItem());
            RenderItem item = _pool[_used++];
            item.Reset();
            return item;
        }

        public void End()
        {
            // Only the items handed out since Begin need resetting. Clearing the lists drops their
            // references to renderers and scripts but keeps their capacity for the next frame.
            for (int i = 0; i < _used; i++) _pool[i].Reset();
            Visible.Clear();
            Drawn.Clear();
            Items.Clear();
            Effects.Clear();
        }
    }

    private static readonly Scratch?[] s_scratch = new Scratch?[MaxNesting];

    /// <summary>
    /// The order matters: cull, pre-render callbacks, bind and clear the target, collect, sort,
    /// draw, post-render callbacks, image effects.
    /// </summary>
    private static void RenderWith(Camera camera, Shader? replacement, string tag, GameObject go, Scratch scratch)
    {
        Plane[] planes = scratch.Planes;
        // Taken before the pre-render callbacks, while the matrices used for drawing are read
        // after them. A matrix changed in OnPreRender thus alters the drawing but not the set of
        // visible renderers.
        GeometryUtility.CalculateFrustumPlanes(camera.projectionMatrix * camera.worldToCameraMatrix, planes);
        int mask = camera.cullingMask;
        List<Renderer> visible = scratch.Visible;
        IReadOnlyList<Renderer> registered = RenderRegistry.Renderers;
        for (int i = 0; i < registered.Count; i++)
        {
            Renderer r = registered[i];
            if (!Object.IsAlive(r) || !r.enabled || !r.gameObject.activeInHierarchy)
                continue;
            // One bit per layer: layer 3 tests bit value 8, and a mask of -1 has all bits set and
            // lets every layer through.
            if ((mask & (1 << r.gameObject.layer)) == 0)
                continue;
            if (!GeometryUtility.TestPlanesAABB(planes, r.bounds))
                continue;
            // Only collected here. OnWillRenderObject is raised in a later loop over this list, so
            // that scripts do not run while the registry is being walked.
            visible.Add(r);
        }

        RenderCallbacks.PreRender(go);
        Camera.RaisePreRender(camera);
        if (!Object.IsAlive(camera))
            return;

        // Read only after the pre-render callbacks, so that a target assigned in them takes effect
        // in this render.
        RenderTexture? final = camera.targetTexture;
        List<ScriptBehaviour> effects = scratch.Effects;
        RenderCallbacks.ImageEffects(go, effects);
        RenderTexture? intermediate = null;
        RenderTargetBinding binding;
        if (effects.Count > 0)
        {
            // The texture has the size of the viewport, not of the whole target, so it is bound
            // whole with no offset. It takes the target's format, or ARGB32 for the screen.
            intermediate = RenderTexture.GetTemporary(camera.pixelWidth, camera.pixelHeight, 24, final?.format ?? RenderTextureFormat.ARGB32);
            binding = RenderTargetBinding.Whole(intermediate);
        }
        else
        {
            Rect px = camera.pixelRect;
            // A viewport is at least one pixel each way, even for an empty rect. For a target 1280
            // wide, a rect with x 0.5 and width 0.5 gives x 640 and width 640.
            binding = new RenderTargetBinding(final, final, (int)px.x, (int)px.y, Math.Max(1, (int)px.width), Math.Max(1, (int)px.height));
        }
        RenderTexture.SetActiveWithoutBinding(intermediate ?? final);
        RenderSystem.SetTarget(binding);
        // Must follow SetTarget, since the device clears whatever is bound at that moment.
        ClearFor(camera);

        Matrix4x4 view = camera.worldToCameraMatrix;
        Matrix4x4 proj = camera.projectionMatrix;
        // Position and direction come from the view matrix rather than the transform, so a matrix
        // set by a script also governs sorting. View space looks down -z, hence the (0, 0, -1).
        Matrix4x4 camToWorld = view.inverse;
        Vector3 camPos = camToWorld.MultiplyPoint(Vector3.zero);
        Vector3 camFwd = camToWorld.MultiplyVector(new Vector3(0f, 0f, -1f)).normalized;

        List<RenderItem> items = scratch.Items;
        // Numbers the items in the order they are made, through renderers first and submitted
        // draws after. List.Sort does not keep equal items in order, so this order can survive
        // only through the number.
        int sequence = 0;
        List<Renderer> drawnRenderers = scratch.Drawn;
        foreach (Renderer r in visible)
        {
            // Checked again because the pre-render callbacks, and the OnWillRenderObject of
            // renderers earlier in the list, have run since culling.
            if (!Object.IsAlive(r) || !r.enabled || !r.gameObject.activeInHierarchy)
                continue;
            RenderCallbacks.WillRenderObject(r.gameObject);
            // The renderer's own callback may have destroyed or disabled it. forceRenderingOff is
            // tested only here, so such a renderer still gets its callback.
            if (!Object.IsAlive(r) || !r.enabled || r.forceRenderingOff)
                continue;
            if (!r.GetDrawData(camera, out Mesh mesh, out Matrix4x4 matrix) || !Object.IsAlive(mesh) || mesh.vertexCount == 0)
                continue;
            // Projectors are later drawn over this list, and DrawnThisFrame is set from it. A
            // renderer enters once it has a mesh with vertices, even if none of its materials
            // yields an item.
            drawnRenderers.Add(r);
            AddRendererItems(scratch, r, mesh, matrix, replacement, tag, camPos, camFwd, camera.orthographic, ref sequence);
        }
        IReadOnlyList<SubmittedDraw> submitted = FrameSubmissions.Draws;
        for (int di = 0; di < submitted.Count; di++)
        {
            SubmittedDraw d = submitted[di];
            // A draw submitted without a camera goes to all cameras whose mask includes its layer.
            if (d.Camera != null && !ReferenceEquals(d.Camera, camera))
                continue;
            if ((mask & (1 << d.Layer)) == 0 || !Object.IsAlive(d.Mesh) || !Object.IsAlive(d.Material))
                continue;
            // Instanced draws skip this test because each instance has its own matrix; they are
            // culled one by one below if the shader's tag permits.
            if (d.Instances == null && !GeometryUtility.TestPlanesAABB(planes, Renderer.TransformBounds(d.Mesh.bounds, d.Matrix)))
                continue;
            int[] passes = ResolvePasses(d.Material, replacement, tag, out Shader shader);
            if (passes.Length == 0)
                continue;
            int[]? picks = null;
            int pickCount = 0;
            // Without a usable tag value the picks stay null and all instances are drawn, since a
            // shader may move vertices outside the mesh's bounds.
            if (d.Instances != null && InstanceBoundsOf(shader, d) is Bounds local)
            {
                pickCount = PickVisible(scratch, planes, local, d.Instances, out picks);
                if (pickCount == 0)
                    continue;
            }
            // Submitted draws are sorted by the origin of their matrix, whereas renderers are
            // sorted by the centre of their bounds.
            Vector3 center = d.Matrix.MultiplyPoint3x4(Vector3.zero);
            RenderItem item = scratch.NewItem();
            item.Mesh = d.Mesh;
            item.SubMesh = d.SubMesh;
            item.Material = d.Material;
            item.Shader = shader;
            item.Passes = passes;
            item.Matrix = d.Matrix;
            item.Instances = d.Instances;
            item.Picks = picks;
            item.PickCount = pickCount;
            item.Block = d.Block;
            item.Queue = d.Material.renderQueue;
            item.Distance = DistanceOf(center, camPos, camFwd, camera.orthographic);
            item.Sequence = sequence++;
            items.Add(item);
        }
        items.Sort(RenderItemComparer.Comparison);

        // Projectors go over the opaque surfaces but under the transparent ones, so they are drawn
        // just before the first transparent item. This relies on the sort placing transparent
        // items last.
        bool projectorsDone = false;
        foreach (RenderItem item in items)
        {
            if (item.IsTransparent && !projectorsDone)
            {
                DrawProjectors(camera, drawnRenderers, view, proj);
                projectorsDone = true;
            }
            Submit(item.Mesh, item.SubMesh, item.Material, item.Shader, item.Passes, item.Matrix, view, proj, item.Block, null,
                item.Instances, camera, item.Renderer, item.Picks, item.PickCount);
        }
        // Reached with the flag unset when there was no transparent item, or no item at all.
        if (!projectorsDone)
            DrawProjectors(camera, drawnRenderers, view, proj);
        foreach (Renderer r in drawnRenderers)
            r.DrawnThisFrame = true;

        // Raised before the image effects, so with effects present these callbacks still find the
        // scene in the intermediate texture, not in the camera's target.
        RenderCallbacks.PostRender(go);
        Camera.RaisePostRender(camera);

        if (intermediate != null)
            RunImageEffects(effects, intermediate, final);
    }

    /// <summary>The box each instance's vertices stay inside, as the shader's tag says; null when it says nothing.</summary>
    private static Bounds? InstanceBoundsOf(Shader shader, SubmittedDraw d) => shader.GetTag(InstanceBoundsTag) switch
    {
        "Mesh" => d.Mesh.bounds,
        "Draw" => d.InstanceBounds,
        _ => null,
    };

    /// <summary>
    /// The instances whose bounds (<paramref name="local"/>, moved by the instance's matrix) meet the view: their count, with their
    /// places in order in <paramref name="picks"/>; null picks when all of them do (the draw is left as it is).
    /// </summary>
    private static int PickVisible(Scratch scratch, Plane[] planes, Bounds local, Matrix4x4[] instances, out int[]? picks)
    {
        // With 5 instances of which 0, 2 and 3 meet the view, picks starts with 0, 2, 3 and the
        // result is 3; the array may be longer than that. If all 5 do, picks is null and the
        // result 5. An empty array gives 0, and the caller drops the draw.
        int n = instances.Length;
        int[] into = scratch.NewPicks(n);
        int count = 0;
        for (int i = 0; i < n; i++)
            if (GeometryUtility.TestPlanesAABB(planes, Renderer.TransformBounds(local, instances[i])))
                into[count++] = i;
        picks = count == n ? null : into;
        return count;
    }

    /// <summary>
    /// Makes one item per live material slot that has passes to draw. The items share the
    /// renderer's matrix, distance and property block, and differ in material, sub-mesh and
    /// sequence.
    /// </summary>
    private static void AddRendererItems(Scratch scratch, Renderer r, Mesh mesh, Matrix4x4 matrix, Shader? replacement, string tag,
        Vector3 camPos, Vector3 camFwd, bool orthographic, ref int sequence)
    {
        IReadOnlyList<Material?> slots = r.MaterialSlots;
        PropertySheet? block = r.DrawBlock;
        // The items are drawn only after the OnWillRenderObject callbacks of later renderers, so
        // the sheet is captured now, once for all slots.
        if (block != null)
            block = FrameSubmissions.Snapshot(block);
        SortingGroup? group = SortingGroup.Of(r.transform);
        int layerValue = SortingLayer.GetLayerValueFromID(r.sortingLayerID);
        float distance = DistanceOf(r.bounds.center, camPos, camFwd, orthographic);
        int subCount = mesh.subMeshCount;
        for (int i = 0; i < slots.Count; i++)
        {
            Material? m = slots[i];
            if (!Object.IsAlive(m))
                continue;
            // Surplus materials draw the last sub-mesh again: with 2 sub-meshes and 3 materials
            // the sub-meshes are 0, 1, 1. With fewer materials than sub-meshes the remaining
            // sub-meshes are not drawn.
            int sub = Math.Min(i, subCount - 1);
            int[] passes = ResolvePasses(m!, replacement, tag, out Shader shader);
            if (passes.Length == 0)
                continue;
            RenderItem item = scratch.NewItem();
            item.Renderer = r;
            item.Mesh = mesh;
            item.SubMesh = sub;
            item.Material = m!;
            item.Shader = shader;
            item.Passes = passes;
            item.Matrix = matrix;
            item.Block = block;
            item.Queue = m!.renderQueue;
            item.SortingLayer = layerValue;
            item.SortingOrder = r.sortingOrder;
            // A renderer outside any group uses its own layer and order as the group's, so that
            // grouped and ungrouped items can be compared by the same keys.
            item.GroupLayer = group != null ? SortingLayer.GetLayerValueFromID(group.sortingLayerID) : layerValue;
            item.GroupOrder = group != null ? group.sortingOrder : r.sortingOrder;
            item.Distance = distance;
            item.Sequence = sequence++;
            scratch.Items.Add(item);
        }
    }

    /// <summary>
    /// The shader and passes that draw a material: its own shader's passes; with a replacement shader and no tag
    /// all of the replacement's; with a tag those of the replacement whose value of the tag equals the material
    /// shader's (none when the material's shader lacks the tag).
    /// </summary>
    internal static int[] ResolvePasses(Material material, Shader? replacement, string tag, out Shader shader)
    {
        if (replacement == null)
        {
            shader = material.DrawShader;
            return shader.AllPasses();
        }
        shader = replacement;
        if (tag.Length == 0)
            return replacement.AllPasses();
        // The value is looked up on the material's own shader and then matched against the
        // replacement's passes. For a tag "RenderType" with the value "Opaque", only the
        // replacement's passes tagged "Opaque" are returned.
        string? value = material.DrawShader.GetTag(tag);
        if (value == null)
            return Array.Empty<int>();
        return replacement.PassesTagged(tag, value);
    }

    private static readonly Plane[] s_projectorPlanes = new Plane[6];

    /// <summary>
    /// Draws the already drawn renderers again, once per active projector whose volume they touch,
    /// with the projector's material in place of their own.
    /// </summary>
    private static void DrawProjectors(Camera camera, List<Renderer> drawn, Matrix4x4 view, Matrix4x4 proj)
    {
        IReadOnlyList<Projector> projectors = RenderRegistry.Projectors;
        for (int i = 0; i < projectors.Count; i++)
        {
            Projector p = projectors[i];
            if (!Object.IsAlive(p) || !p.isActiveAndEnabled || !Object.IsAlive(p.material))
                continue;
            Matrix4x4 worldToClip = p.WorldToClip;
            Plane[] planes = s_projectorPlanes;
            GeometryUtility.CalculateFrustumPlanes(worldToClip, planes);
            // Each projector takes its own sheet because the draw commands refer to it: refilling
            // a single one would change the matrices of commands a device has kept.
            PropertySheet extra = FrameSubmissions.NewSheet();
            extra.SetMatrix(s_projectorId, worldToClip);
            extra.SetMatrix(s_projectorClipId, p.WorldToDistance);
            Material material = p.material!;
            Shader shader = material.DrawShader;
            int[] passes = shader.AllPasses();
            foreach (Renderer r in drawn)
            {
                // The reverse of a culling mask: a set bit excludes the layer.
                if (!Object.IsAlive(r) || (p.ignoreLayers & (1 << r.gameObject.layer)) != 0)
                    continue;
                if (!GeometryUtility.TestPlanesAABB(planes, r.bounds))
                    continue;
                if (!r.GetDrawData(camera, out Mesh mesh, out Matrix4x4 matrix) || !Object.IsAlive(mesh))
                    continue;
                // Every sub-mesh is drawn whatever the renderer's own materials are, and without
                // the renderer's property block.
                for (int sub = 0; sub < mesh.subMeshCount; sub++)
                    Submit(mesh, sub, material, shader, passes, matrix, view, proj, null, extra, null, camera, r);
            }
        }
    }

    /// <summary>
    /// Each effect reads what the one before it wrote. With three effects the chain is intermediate
    /// to A, A to B, B to final, where A and B are temporaries of the same size and format without
    /// a depth buffer. A null final is the screen.
    /// </summary>
    private static void RunImageEffects(List<ScriptBehaviour> effects, RenderTexture intermediate, RenderTexture? final)
    {
        List<RenderTexture> temporaries = ListPool<RenderTexture>.Rent();
        temporaries.Add(intermediate);
        RenderTexture source = intermediate;
        for (int i = 0; i < effects.Count; i++)
        {
            bool last = i == effects.Count - 1;
            RenderTexture? dest = last ? final : RenderTexture.GetTemporary(source.width, source.height, 0, source.format);
            if (!last)
                temporaries.Add(dest!);
            // Made active before the call, so an effect that draws directly, without naming a
            // target, writes to its destination.
            RenderTexture.active = dest;
            RenderCallbacks.RenderImage(effects[i], source, dest);
            if (!last)
                source = dest!;
        }
        foreach (RenderTexture t in temporaries)
            RenderTexture.ReleaseTemporary(t);
        ListPool<RenderTexture>.Return(temporaries);
    }

    private static void ClearFor(Camera camera)
    {
        // The first argument of Clear is for depth, the second for colour.
        // CameraClearFlags.Nothing matches no case and leaves the target as it is.
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                RenderSystem.Device.Clear(true, true, camera.backgroundColor);
                break;
            case CameraClearFlags.Depth:
                RenderSystem.Device.Clear(true, false, camera.backgroundColor);
                break;
        }
    }

    /// <summary>
    /// The two measures are never mixed, since one render uses one mode. For a point 3 to the right
    /// and 4 ahead, a perspective camera gets the squared distance 25, which orders like the
    /// distance without a square root, and an orthographic one gets the depth 4, negative behind
    /// the camera.
    /// </summary>
    private static float DistanceOf(Vector3 center, Vector3 camPos, Vector3 camFwd, bool orthographic) =>
        orthographic ? Vector3.Dot(center - camPos, camFwd) : (center - camPos).sqrMagnitude;

    /// <summary>Hands the passes of one sub-mesh to the device, each with its resolved render state.</summary>
    internal static void Submit(Mesh mesh, int subMesh, Material material, Shader shader, int[] passes, Matrix4x4 matrix,
        Matrix4x4 view, Matrix4x4 proj, PropertySheet? block, PropertySheet? extra, Matrix4x4[]? instances, Camera? camera,
        Renderer? renderer = null, int[]? picks = null, int pickCount = 0)
    {
        IRenderDevice device = RenderSystem.Device;
        // Keywords and property lookup are the same for all passes and so are resolved once; only
        // the render state is resolved per pass.
        string[] keywords = shader.ActiveKeywords(material.KeywordArray, instances != null);
        // A mirroring matrix, such as a scale of (-1, 1, 1) with determinant -1, reverses the
        // winding of triangles, so culling must flip. Together with GL.invertCulling the two flips
        // cancel out. For instanced draws the matrix is left out of this, as the instances carry
        // their own.
        bool invert = GL.invertCulling ^ (instances == null && matrix.determinant < 0f);
        Vector3 cameraPosition = view.inverse.MultiplyPoint(Vector3.zero);
        PropertyLookup lookup = DrawCommand.Lookup(block, extra, material, shader);
        foreach (int p in passes)
        {
            ResolvedRenderState state = shader.Passes[p].State.Resolve(lookup, invert);
            // A device that keeps no commands is done with one when it returns, so one serves every draw.
            DrawCommand cmd = device.KeepsCommands ? new DrawCommand() : s_command;
            // The shared command still holds the previous pass, so every field is assigned here,
            // nulls included. A field added to DrawCommand needs setting here too.
            cmd.Mesh = mesh;
            cmd.SubMesh = subMesh;
            cmd.Material = material;
            cmd.Shader = shader;
            cmd.Pass = p;
            cmd.Keywords = keywords;
            cmd.ObjectToWorld = matrix;
            cmd.View = view;
            cmd.Projection = proj;
            cmd.CameraPosition = cameraPosition;
            // Without a camera the clip distances are those a new Camera starts with, 0.3 and
            // 1000.
            cmd.NearClip = camera?.nearClipPlane ?? 0.3f;
            cmd.FarClip = camera?.farClipPlane ?? 1000f;
            cmd.State = state;
            cmd.Renderer = renderer;
            cmd.Camera = camera;
            cmd.Block = block;
            cmd.Extra = extra;
            cmd.Instances = instances;
            // A device that keeps its commands keeps its own copy of the picks (the scratch array is reused).
            cmd.Picks = picks != null && device.KeepsCommands ? picks.AsSpan(0, pickCount).ToArray() : picks;
            cmd.PickCount = pickCount;
            device.Draw(cmd);
        }
        if (!device.KeepsCommands)
            s_command.Forget();
    }

    /// <summary>
    /// Serves all draws on devices that keep no commands, which avoids an allocation per pass. Its
    /// contents hold only during the Draw call.
    /// </summary>
    private static readonly DrawCommand s_command = new();
}
