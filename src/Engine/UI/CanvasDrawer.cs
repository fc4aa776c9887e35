namespace Engine;

/// <summary>
/// Works out the draw order of the canvases and draws them through the render device. A root canvas is drawn
/// depth first in hierarchy order (a parent before its children, later siblings on top); each graphic that is
/// enabled, active and not culled is one draw of its mesh with its material, carrying in the draw's values the
/// texture, the colour of its canvas renderer times the alpha of its fade groups, its rectangular clip and its
/// stencil state. A <see cref="Mask"/> draws its graphic into the stencil (level n + 1 over level n), the
/// graphics below it test for that level, and after them the mask graphic is drawn again to take its level out.
/// </summary>
internal static class CanvasDrawer
{
    private static readonly int s_mainTex = Shader.PropertyToID("_MainTex");
    private static readonly int s_color = Shader.PropertyToID("_Color");
    private static readonly int s_clipRect = Shader.PropertyToID("_ClipRect");
    private static readonly int s_clip = Shader.PropertyToID("_UIClip");
    private static readonly int s_toCanvas = Shader.PropertyToID("_UIWorldToCanvas");
    private static readonly int s_stencil = Shader.PropertyToID("_Stencil");
    private static readonly int s_stencilComp = Shader.PropertyToID("_StencilComp");
    private static readonly int s_stencilOp = Shader.PropertyToID("_StencilOp");
    private static readonly int s_colorMask = Shader.PropertyToID("_ColorMask");

    /// <summary>Numbers the graphics of every root canvas in draw order (their <see cref="Graphic.depth"/>).</summary>
    public static void Order()
    {
        List<Canvas> roots = ListPool<Canvas>.Rent();
        RootCanvases(roots);
        int order = 0;
        foreach (Canvas c in roots)
        {
            c.renderOrder = order++;
            int depth = 0;
            Number(c.transform, ref depth);
        }
        ListPool<Canvas>.Return(roots);
    }

    private static void Number(Transform t, ref int depth)
    {
        if (!t.gameObject.activeInHierarchy) return;
        Graphic? g = t.gameObject.GetComponent<Graphic>();
        if (g != null && g.isActiveAndEnabled) g.canvasRenderer.absoluteDepth = depth++;
        for (int i = 0; i < t.childCount; i++) Number(t.GetChild(i), ref depth);
    }

    /// <summary>
    /// The enabled root canvases into <paramref name="into"/>, lowest sorting order first; canvases of equal order
    /// keep the order they were enabled in.
    /// </summary>
    public static void RootCanvases(List<Canvas> into)
    {
        into.Clear();
        IReadOnlyList<Canvas> all = Canvas.allCanvases;
        for (int i = 0; i < all.Count; i++)
        {
            Canvas c = all[i];
            if (!Object.IsAlive(c) || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            // Insertion after every canvas of the same or a lower order keeps the sort stable.
            int order = c.sortingOrder, at = into.Count;
            while (at > 0 && into[at - 1].sortingOrder > order) at--;
            into.Insert(at, c);
        }
    }

    /// <summary>The overlay canvases (and camera canvases without a camera), over the whole window.</summary>
    public static void DrawOverlays()
    {
        if (!RenderSystem.IsActive) return;
        List<Canvas> overlays = ListPool<Canvas>.Rent();
        try
        {
            RootCanvases(overlays);
            overlays.RemoveAll(s_notOverlay);
            if (overlays.Count == 0) return;
            RenderSystem.SetTarget(RenderTargetBinding.Whole(null));
            Matrix4x4 proj = Matrix4x4.Ortho(0f, Screen.width, 0f, Screen.height, -100_000f, 100_000f);
            foreach (Canvas c in overlays) Draw(c, Matrix4x4.identity, proj, null);
        }
        finally
        {
            ListPool<Canvas>.Return(overlays);
        }
    }

    private static readonly Predicate<Canvas> s_notOverlay = c => c.EventCamera != null || c.renderMode == RenderMode.WorldSpace;

    /// <summary>The canvases a camera shows, after its own content (raised at the camera's post-render).</summary>
    public static void DrawForCamera(Camera cam)
    {
        if (!Object.IsAlive(cam)) return;
        List<Canvas> roots = ListPool<Canvas>.Rent();
        try
        {
            RootCanvases(roots);
            foreach (Canvas c in roots)
            {
                bool mine = c.renderMode switch
                {
                    RenderMode.ScreenSpaceCamera => ReferenceEquals(c.worldCamera, cam) && Object.IsAlive(c.worldCamera),
                    RenderMode.WorldSpace => (Object.IsAlive(c.worldCamera) ? ReferenceEquals(c.worldCamera, cam) : true) &&
                                             (cam.cullingMask & (1 << c.gameObject.layer)) != 0,
                    _ => false,
                };
                if (mine) Draw(c, cam.worldToCameraMatrix, cam.projectionMatrix, cam);
            }
        }
        finally
        {
            ListPool<Canvas>.Return(roots);
        }
    }

    private static void Draw(Canvas canvas, Matrix4x4 view, Matrix4x4 proj, Camera? cam)
    {
        UISystemProfilerApi.BeginSample(UISystemProfilerApi.SampleType.Render);
        try
        {
            Matrix4x4 toCanvas = canvas.transform.worldToLocalMatrix;
            if (canvas.GetComponentInChildren<Mask>() != null)
                RenderSystem.Device.Clear(true, false, Color.clear);
            DrawNode(canvas.transform, 0, view, proj, cam, toCanvas);
        }
        finally
        {
            UISystemProfilerApi.EndSample(UISystemProfilerApi.SampleType.Render);
        }
    }

    private static void DrawNode(Transform t, int level, Matrix4x4 view, Matrix4x4 proj, Camera? cam, Matrix4x4 toCanvas)
    {
        GameObject go = t.gameObject;
        if (!go.activeInHierarchy) return;
        Graphic? g = go.GetComponent<Graphic>();
        Mask? mask = go.GetComponent<Mask>();
        bool masking = mask != null && mask.MaskEnabled() && g != null && g.isActiveAndEnabled;
        bool drawable = g != null && g.isActiveAndEnabled && !g.canvasRenderer.cull;
        if (g is MaskableGraphic mg) mg.isMaskingGraphic = masking;

        if (masking)
        {
            if (drawable) DrawGraphic(g!, view, proj, cam, toCanvas, level, StencilOp.IncrementSaturate, mask!.showMaskGraphic);
            for (int i = 0; i < t.childCount; i++) DrawNode(t.GetChild(i), level + 1, view, proj, cam, toCanvas);
            if (drawable) DrawGraphic(g!, view, proj, cam, toCanvas, level + 1, StencilOp.DecrementSaturate, false);
            return;
        }
        if (drawable) DrawGraphic(g!, view, proj, cam, toCanvas, level, StencilOp.Keep, true);
        for (int i = 0; i < t.childCount; i++) DrawNode(t.GetChild(i), level, view, proj, cam, toCanvas);
    }

    private static void DrawGraphic(Graphic g, Matrix4x4 view, Matrix4x4 proj, Camera? cam, Matrix4x4 toCanvas, int level,
        StencilOp op, bool showColor)
    {
        CanvasRenderer r = g.canvasRenderer;
        Mesh? mesh = r.Mesh;
        if (mesh == null || !Object.IsAlive(mesh) || mesh.vertexCount == 0) return;
        Material? material = r.Material;
        if (!Object.IsAlive(material)) material = g.materialForRendering;
        if (!Object.IsAlive(material)) return;

        PropertySheet block = FrameSubmissions.NewSheet();
        Texture? tex = r.Texture;
        block.SetTexture(s_mainTex, Object.IsAlive(tex) ? tex : Texture2D.whiteTexture);
        Color tint = r.GetColor();
        tint.a *= CanvasGroup.AlphaAt(g.gameObject);
        Color materialColor = material!.HasProperty(s_color) && !ReferenceEquals(material, UIMaterials.Default) ? material.color : Color.white;
        block.SetVector(s_color, tint * materialColor);
        if (r.hasRectClipping)
        {
            Rect c = r.clipRect;
            block.SetFloat(s_clip, 1f);
            block.SetVector(s_clipRect, new Vector4(c.xMin, c.yMin, c.xMax, c.yMax));
            block.SetMatrix(s_toCanvas, toCanvas);
        }
        bool masked = level > 0 && (g is not MaskableGraphic m || m.maskable);
        bool writing = op != StencilOp.Keep;
        if (writing || masked)
        {
            block.SetFloat(s_stencil, level);
            block.SetFloat(s_stencilComp, (float)CompareFunction.Equal);
            block.SetFloat(s_stencilOp, (float)op);
        }
        if (!showColor) block.SetFloat(s_colorMask, 0f);

        Shader shader = material.DrawShader;
        int[] passes = shader.AllPasses();
        CameraRenderer.Submit(mesh, 0, material, shader, passes, g.transform.localToWorldMatrix, view, proj, block, null, null, cam);
    }
}
