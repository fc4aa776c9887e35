namespace Engine;

/// <summary>
/// Drawing without renderers: meshes submitted for the frame's cameras (plain or instanced), blits of a texture
/// through a material into a render texture or the screen, and the current render target.
/// <para>
/// Instanced drawing draws one sub-mesh once per world matrix. The block's float, vector and matrix arrays are
/// per-instance values: element i goes to instance i, through the vertex inputs named like the arrays (see
/// <see cref="ShaderPrelude"/>). The matrices and the block are copied when the draw is submitted, so the
/// caller may refill both for its next draw.
/// </para>
/// </summary>
public static class Graphics
{
    private static Mesh? s_blitQuad;
    private static Material? s_blitMaterial;
    private static readonly int s_mainTex = Shader.PropertyToID("_MainTex");

    /// <summary>The largest instance count of one instanced draw.</summary>
    public const int MaxInstances = 100_000;

    public static void DrawMesh(Mesh mesh, Vector3 position, Quaternion rotation, Material material, int layer) =>
        DrawMesh(mesh, Matrix4x4.TRS(position, rotation, Vector3.one), material, layer);

    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera = null,
        int submeshIndex = 0, MaterialPropertyBlock? properties = null)
    {
        if (!CheckMesh(mesh, submeshIndex, material, "DrawMesh"))
            return;
        Submit(mesh, submeshIndex, material, matrix, null, properties, layer, camera);
    }

    public static void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int layer, Camera? camera, int submeshIndex,
        MaterialPropertyBlock? properties, ShadowCastingMode castShadows, bool receiveShadows = true) =>
        DrawMesh(mesh, matrix, material, layer, camera, submeshIndex, properties);

    /// <summary>Draws <paramref name="count"/> instances (all matrices when negative) of one sub-mesh in the frame's cameras.</summary>
    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, Matrix4x4[] matrices, int count = -1,
        MaterialPropertyBlock? properties = null, ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true,
        int layer = 0, Camera? camera = null)
    {
        if (matrices == null)
        {
            if (CheckMesh(mesh, submeshIndex, material, "DrawMeshInstanced"))
                Debug.LogError("Graphics.DrawMeshInstanced: no matrices.");
            return;
        }
        if (count > matrices.Length)
            Debug.LogWarning($"Graphics.DrawMeshInstanced: {count} instances asked for, {matrices.Length} matrices given.");
        int n = count < 0 ? matrices.Length : Math.Min(count, matrices.Length);
        SubmitInstanced(mesh, submeshIndex, material, matrices.AsSpan(0, n), properties, layer, camera);
    }

    public static void DrawMeshInstanced(Mesh mesh, int submeshIndex, Material material, List<Matrix4x4> matrices,
        MaterialPropertyBlock? properties = null, ShadowCastingMode castShadows = ShadowCastingMode.On, bool receiveShadows = true,
        int layer = 0, Camera? camera = null) =>
        SubmitInstanced(mesh, submeshIndex, material, matrices, properties, layer, camera, null);

    /// <summary>
    /// An instanced draw whose vertices stay, for every instance, inside <paramref name="instanceBounds"/> moved by the
    /// instance's matrix (a shader that moves vertices beyond the mesh, such as skinning, says so with the tag
    /// InstanceBounds=Draw): the cameras leave out the instances whose box lies outside their view.
    /// </summary>
    internal static void DrawMeshInstancedWithin(Mesh mesh, int submeshIndex, Material material, List<Matrix4x4> matrices,
        Bounds instanceBounds, MaterialPropertyBlock? properties, int layer) =>
        SubmitInstanced(mesh, submeshIndex, material, matrices, properties, layer, null, instanceBounds);

    private static void SubmitInstanced(Mesh mesh, int submeshIndex, Material material, List<Matrix4x4>? matrices,
        MaterialPropertyBlock? properties, int layer, Camera? camera, Bounds? instanceBounds)
    {
        if (matrices == null)
        {
            if (CheckMesh(mesh, submeshIndex, material, "DrawMeshInstanced"))
                Debug.LogError("Graphics.DrawMeshInstanced: no matrices.");
            return;
        }
        SubmitInstanced(mesh, submeshIndex, material, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(matrices), properties, layer,
            camera, instanceBounds);
    }

    // The matrices and the block are copied here, so the caller may refill both at once.
    private static void SubmitInstanced(Mesh mesh, int submeshIndex, Material material, ReadOnlySpan<Matrix4x4> matrices,
        MaterialPropertyBlock? properties, int layer, Camera? camera, Bounds? instanceBounds = null)
    {
        if (!CheckMesh(mesh, submeshIndex, material, "DrawMeshInstanced"))
            return;
        int n = matrices.Length;
        if (n > MaxInstances)
        {
            Debug.LogError($"Graphics.DrawMeshInstanced: {n} instances exceed the limit of {MaxInstances}; the rest are dropped.");
            n = MaxInstances;
        }
        if (n == 0)
            return;
        Matrix4x4[] copy = FrameSubmissions.Matrices(n);
        matrices[..n].CopyTo(copy);
        Submit(mesh, submeshIndex, material, Matrix4x4.identity, copy, properties, layer, camera, instanceBounds);
    }

    private static void Submit(Mesh mesh, int submeshIndex, Material material, Matrix4x4 matrix, Matrix4x4[]? instances,
        MaterialPropertyBlock? properties, int layer, Camera? camera, Bounds? instanceBounds = null)
    {
        SubmittedDraw d = FrameSubmissions.NewDraw();
        d.Mesh = mesh;
        d.SubMesh = submeshIndex;
        d.Material = material;
        d.Matrix = matrix;
        d.Instances = instances;
        d.InstanceBounds = instanceBounds;
        d.Block = FrameSubmissions.Snapshot(properties);
        d.Layer = layer;
        d.Camera = camera;
        FrameSubmissions.Add(d);
    }

    /// <summary>Draws a mesh now into the current target with the material pass chosen by <see cref="Material.SetPass"/>.</summary>
    public static void DrawMeshNow(Mesh mesh, Matrix4x4 matrix, int materialIndex = 0)
    {
        if (!Object.IsAlive(MaterialPass.Material) || !Object.IsAlive(mesh) || mesh.vertexCount == 0)
            return;
        Camera? cam = CameraRenderer.Current;
        Matrix4x4 view = cam != null ? cam.worldToCameraMatrix : Matrix4x4.identity;
        Matrix4x4 proj = cam != null ? cam.projectionMatrix : Matrix4x4.identity;
        int sub = Math.Clamp(materialIndex, 0, mesh.subMeshCount - 1);
        CameraRenderer.Submit(mesh, sub, MaterialPass.Material!, MaterialPass.Material!.DrawShader, new[] { MaterialPass.Pass }, matrix,
            view, proj, null, null, null, cam);
    }

    public static void DrawMeshNow(Mesh mesh, Vector3 position, Quaternion rotation) =>
        DrawMeshNow(mesh, Matrix4x4.TRS(position, rotation, Vector3.one));

    /// <summary>
    /// Draws one sub-mesh now into the current target with a material pass (every pass for -1) and explicit view
    /// and projection matrices, outside any camera (overlays and the UI use it with an orthographic projection).
    /// </summary>
    public static void DrawMeshNow(Mesh mesh, Matrix4x4 matrix, Material material, int pass, Matrix4x4 view, Matrix4x4 projection,
        MaterialPropertyBlock? properties = null, int subMesh = 0)
    {
        if (!CheckMesh(mesh, subMesh, material, "DrawMeshNow") || mesh.vertexCount == 0)
            return;
        Shader shader = material.DrawShader;
        if (pass >= shader.passCount)
        {
            Debug.LogError($"Graphics.DrawMeshNow: shader {shader.name} has no pass {pass}.");
            return;
        }
        int[] passes = pass < 0 ? shader.AllPasses() : new[] { pass };
        CameraRenderer.Submit(mesh, subMesh, material, shader, passes, matrix, view, projection, properties?.Snapshot(), null, null,
            CameraRenderer.Current);
    }

    /// <summary>Copies <paramref name="source"/> into <paramref name="dest"/> (the screen for null).</summary>
    public static void Blit(Texture? source, RenderTexture? dest) => Blit(source, dest, null, -1);

    /// <summary>
    /// Draws a full-target quad into <paramref name="dest"/> (the screen for null) with <paramref name="mat"/>
    /// (a plain copy without one), its "_MainTex" being <paramref name="source"/>; <paramref name="pass"/> -1 draws
    /// every pass. Afterwards <paramref name="dest"/> is the active render texture.
    /// </summary>
    public static void Blit(Texture? source, RenderTexture? dest, Material? mat, int pass = -1)
    {
        RenderTexture.SetActiveWithoutBinding(dest);
        RenderSystem.SetTarget(RenderTargetBinding.Whole(dest));
        DrawBlit(source, mat, pass);
    }

    /// <summary>Draws the blit quad into the current render target (for a target of one texture's colour and another's depth).</summary>
    public static void Blit(Texture? source, Material? mat, int pass = -1) => DrawBlit(source, mat, pass);

    public static void Blit(Texture? source, RenderTexture? dest, Vector2 scale, Vector2 offset)
    {
        Material m = new(BlitMaterial);
        m.SetTextureScale(s_mainTex, scale);
        m.SetTextureOffset(s_mainTex, offset);
        Blit(source, dest, m, -1);
        Object.DestroyImmediate(m);
    }

    /// <summary>Makes <paramref name="rt"/> (the screen for null) the current target and the active render texture.</summary>
    public static void SetRenderTarget(RenderTexture? rt) => RenderTexture.active = rt;

    /// <summary>Draws into the colour of one render texture with the depth and stencil of another.</summary>
    public static void SetRenderTarget(RenderBuffer colorBuffer, RenderBuffer depthBuffer)
    {
        RenderTexture? color = colorBuffer.Owner;
        RenderTexture? depth = depthBuffer.Owner;
        RenderTexture.SetActiveWithoutBinding(color);
        int w = color?.width ?? Screen.width, h = color?.height ?? Screen.height;
        RenderSystem.SetTarget(new RenderTargetBinding(color, depth, 0, 0, w, h));
    }

    public static RenderBuffer activeColorBuffer => new(RenderSystem.CurrentTarget.Color, false);
    public static RenderBuffer activeDepthBuffer => new(RenderSystem.CurrentTarget.Depth, true);

    internal static Material BlitMaterial =>
        Object.IsAlive(s_blitMaterial) ? s_blitMaterial! : (s_blitMaterial = new Material(BuiltinShaders.BlitCopy) { name = "Blit", hideFlags = HideFlags.DontUnloadUnusedAsset });

    /// <summary>The quad covering clip space, wound clockwise, texture coordinates 0..1.</summary>
    internal static Mesh BlitQuad
    {
        get
        {
            if (Object.IsAlive(s_blitQuad)) return s_blitQuad!;
            s_blitQuad = new Mesh { name = "Blit quad", hideFlags = HideFlags.DontUnloadUnusedAsset };
            s_blitQuad.vertices = new[] { new Vector3(-1f, -1f, 0f), new Vector3(1f, -1f, 0f), new Vector3(-1f, 1f, 0f), new Vector3(1f, 1f, 0f) };
            s_blitQuad.uv = new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f) };
            s_blitQuad.triangles = new[] { 0, 3, 1, 3, 0, 2 };
            return s_blitQuad;
        }
    }

    private static void DrawBlit(Texture? source, Material? mat, int pass)
    {
        Material m = Object.IsAlive(mat) ? mat! : BlitMaterial;
        Shader shader = m.DrawShader;
        int[] passes;
        if (pass < 0)
        {
            passes = shader.AllPasses();
        }
        else if (pass >= shader.passCount)
        {
            Debug.LogError($"Graphics.Blit: shader {shader.name} has no pass {pass}.");
            return;
        }
        else
        {
            passes = new[] { pass };
        }
        var block = new PropertySheet();
        if (Object.IsAlive(source))
            block.SetTexture(s_mainTex, source);
        CameraRenderer.Submit(BlitQuad, 0, m, shader, passes, Matrix4x4.identity, Matrix4x4.identity, Matrix4x4.identity,
            block, null, null, null);
    }

    private static bool CheckMesh(Mesh mesh, int submeshIndex, Material material, string what)
    {
        if (!Object.IsAlive(mesh))
        {
            Debug.LogError($"Graphics.{what}: the mesh is missing.");
            return false;
        }
        if (!Object.IsAlive(material))
        {
            Debug.LogError($"Graphics.{what}: the material is missing.");
            return false;
        }
        if (submeshIndex < 0 || submeshIndex >= mesh.subMeshCount)
        {
            Debug.LogError($"Graphics.{what}: mesh '{mesh.name}' has no sub-mesh {submeshIndex}.");
            return false;
        }
        return true;
    }
}
