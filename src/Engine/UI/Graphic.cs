namespace Engine;

/// <summary>
/// A visible UI element. It builds its mesh in <see cref="OnPopulateMesh"/> (by default a quad over its
/// rectangle in its colour), hands it to the mesh modifiers beside it (in component order), and is drawn by its
/// canvas in hierarchy order: later siblings on top. Changes mark it dirty (<see cref="SetVerticesDirty"/>,
/// <see cref="SetLayoutDirty"/>, <see cref="SetMaterialDirty"/>); dirty graphics rebuild once at the end of the
/// frame, after the layout. While enabled it is registered with its nearest canvas, so pointer hits find it
/// even when it draws nothing.
/// <para>
/// A hit (<see cref="Raycast"/>) must pass every raycast filter on this object and its ancestors: a fade group
/// that does not block raycasts, a clip or mask whose rectangle does not contain the point, or any other
/// <see cref="ICanvasRaycastFilter"/>. A fade group that ignores its parents ends the test of further groups.
/// </para>
/// </summary>
[RequireComponent(typeof(RectTransform))]
public abstract class Graphic : UIBehaviour, ICanvasElement
{
    private static readonly VertexHelper s_vertexHelper = new();

    private Color _color = Color.white;
    private bool _raycastTarget = true;
    private Material? _material;
    private bool _vertsDirty = true;
    private bool _materialDirty = true;
    private CanvasRenderer? _renderer;
    private Canvas? _canvas;
    private Mesh? _mesh;
    private Action? _onDirtyVertices;
    private Action? _onDirtyLayout;
    private Action? _onDirtyMaterial;

    // A running colour fade of the canvas renderer.
    internal Color _fadeFrom, _fadeTo;
    internal float _fadeDuration, _fadeElapsed;
    internal bool _fadeIgnoreTimeScale, _fadeAlphaOnly, _fadeRgbOnly;

    /// <summary>The material of graphics that have none of their own.</summary>
    public static Material defaultGraphicMaterial => UIMaterials.Default;

    [SerializeProperty]
    public virtual Color color
    {
        get => _color;
        set
        {
            if (_color.Equals(value)) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    [SerializeProperty]
    public virtual bool raycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>The material set on the graphic, or the default one.</summary>
    [SerializeProperty]
    public virtual Material material
    {
        get => Object.IsAlive(_material) ? _material! : defaultMaterial;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            SetMaterialDirty();
        }
    }

    public virtual Material defaultMaterial => defaultGraphicMaterial;

    /// <summary>The material after the material modifiers beside the graphic.</summary>
    public virtual Material materialForRendering
    {
        get
        {
            Material m = material;
            foreach (Component c in gameObject.GetComponents<Component>())
                if (c is IMaterialModifier mod && (c is not Behaviour b || b.enabled))
                    m = mod.GetModifiedMaterial(m) ?? m;
            return m;
        }
    }

    /// <summary>The texture drawn (white by default).</summary>
    public virtual Texture mainTexture => Texture2D.whiteTexture;

    /// <summary>Whether the mesh comes from the older generation path; both paths build through <see cref="OnPopulateMesh"/> here.</summary>
    public bool useLegacyMeshGeneration { get; set; } = true;

    /// <summary>True after a change that needs a rebuild; setting it marks everything dirty or clean.</summary>
    public bool IsDirty
    {
        get => _vertsDirty || _materialDirty;
        set
        {
            if (value) SetAllDirty();
            else _vertsDirty = _materialDirty = false;
        }
    }

    /// <summary>The nearest enabled canvas above (or on) this element, or null.</summary>
    public Canvas? canvas
    {
        get
        {
            if (!Object.IsAlive(_canvas) || !ReferenceEquals(_canvas, FindCanvas())) _canvas = FindCanvas();
            return _canvas;
        }
    }

    public CanvasRenderer canvasRenderer => _renderer ??= new CanvasRenderer(this);

    /// <summary>The place in the draw order of the canvas (-1 when not drawn).</summary>
    public int depth => canvasRenderer.absoluteDepth;

    /// <summary>The mesh built by the last rebuild.</summary>
    internal Mesh? BuiltMesh => _mesh;

    // ---- dirty flags ----

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetLayoutDirty()
    {
        if (!IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        _onDirtyLayout?.Invoke();
    }

    public virtual void SetVerticesDirty()
    {
        _vertsDirty = true;
        if (!IsActive()) return;
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
        _onDirtyVertices?.Invoke();
    }

    public virtual void SetMaterialDirty()
    {
        _materialDirty = true;
        if (!IsActive()) return;
        CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
        _onDirtyMaterial?.Invoke();
    }

    public void RegisterDirtyLayoutCallback(Action action) => _onDirtyLayout += action;
    public void UnregisterDirtyLayoutCallback(Action action) => _onDirtyLayout -= action;
    public void RegisterDirtyVerticesCallback(Action action) => _onDirtyVertices += action;
    public void UnregisterDirtyVerticesCallback(Action action) => _onDirtyVertices -= action;
    public void RegisterDirtyMaterialCallback(Action action) => _onDirtyMaterial += action;
    public void UnregisterDirtyMaterialCallback(Action action) => _onDirtyMaterial -= action;

    // ---- rebuild ----

    public virtual void Rebuild(CanvasUpdate update)
    {
        if (update != CanvasUpdate.PreRender || !Object.IsAlive(this)) return;
        if (_vertsDirty)
        {
            _vertsDirty = false;
            UpdateGeometry();
        }
        if (_materialDirty)
        {
            _materialDirty = false;
            UpdateMaterial();
        }
    }

    public virtual void LayoutComplete()
    {
    }

    public virtual void GraphicUpdateComplete()
    {
    }

    bool ICanvasElement.IsDestroyed() => !Object.IsAlive(this);

    /// <summary>Builds the mesh and runs the mesh modifiers over it.</summary>
    protected virtual void UpdateGeometry()
    {
        Rect r = rectTransform.rect;
        VertexHelper vh = s_vertexHelper;
        vh.Clear();
        if (r.width >= 0f && r.height >= 0f) OnPopulateMesh(vh);
        else vh.Clear();
        List<IMeshModifier> modifiers = ListPool<IMeshModifier>.Rent();
        gameObject.GetComponents(modifiers);
        foreach (IMeshModifier mod in modifiers) mod.ModifyMesh(vh);
        ListPool<IMeshModifier>.Return(modifiers);
        _mesh ??= new Mesh { name = name + " (UI)", hideFlags = HideFlags.DontSave };
        vh.FillMesh(_mesh);
        canvasRenderer.SetMesh(_mesh);
        vh.Clear();
    }

    protected virtual void UpdateMaterial()
    {
        canvasRenderer.materialCount = 1;
        canvasRenderer.SetMaterial(materialForRendering, 0);
        canvasRenderer.SetTexture(mainTexture);
    }

    /// <summary>Fills the mesh: by default one quad over the rectangle (top-left, top-right, bottom-right, bottom-left).</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        Rect r = GetPixelAdjustedRect();
        Color32 c = color;
        vh.Clear();
        vh.AddVert(new Vector3(r.xMin, r.yMax), c, new Vector2(0f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMax), c, new Vector2(1f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMin), c, new Vector2(1f, 0f));
        vh.AddVert(new Vector3(r.xMin, r.yMin), c, new Vector2(0f, 0f));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>Rebuilds now (layout, geometry and material), without waiting for the end of the frame.</summary>
    public void ForceRebuild()
    {
        _vertsDirty = true;
        _materialDirty = true;
        Rebuild(CanvasUpdate.PreRender);
    }

    // ---- hit test ----

    /// <summary>
    /// Whether a pointer at <paramref name="sp"/> seen through <paramref name="eventCamera"/> may hit this
    /// graphic: every raycast filter on the object and above must let it through.
    /// </summary>
    public virtual bool Raycast(Vector2 sp, Camera? eventCamera)
    {
        if (!isActiveAndEnabled) return false;
        bool groupsDone = false;
        for (Transform? t = transform; t != null; t = t.parent)
        {
            foreach (Component c in t.gameObject.GetComponents<Component>())
            {
                if (c is not ICanvasRaycastFilter filter) continue;
                if (c is Behaviour b && !b.enabled) continue;
                if (c is CanvasGroup group)
                {
                    if (groupsDone) continue;
                    if (group.ignoreParentGroups) groupsDone = true;
                }
                bool ok;
                try
                {
                    ok = filter.IsRaycastLocationValid(sp, eventCamera);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                    ok = false;
                }
                if (!ok) return false;
            }
        }
        return true;
    }

    // ---- placement helpers ----

    /// <summary>A point of canvas space snapped to whole screen pixels when the canvas is pixel perfect.</summary>
    public Vector2 PixelAdjustPoint(Vector2 point)
    {
        Canvas? c = canvas;
        if (c == null || !c.pixelPerfect || c.renderMode == RenderMode.WorldSpace || c.scaleFactor == 0f) return point;
        float s = c.scaleFactor;
        return new Vector2(MathF.Round(point.x * s) / s, MathF.Round(point.y * s) / s);
    }

    /// <summary>The rectangle, with its corners snapped like <see cref="PixelAdjustPoint"/>.</summary>
    public Rect GetPixelAdjustedRect()
    {
        Rect r = rectTransform.rect;
        Canvas? c = canvas;
        if (c == null || !c.pixelPerfect || c.renderMode == RenderMode.WorldSpace) return r;
        Vector2 min = PixelAdjustPoint(r.min), max = PixelAdjustPoint(r.max);
        return Rect.MinMaxRect(min.x, min.y, max.x, max.y);
    }

    public virtual void SetNativeSize()
    {
    }

    // ---- fades ----

    /// <summary>Fades the renderer's colour to <paramref name="targetColor"/> over <paramref name="duration"/> seconds (at once for 0).</summary>
    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha) =>
        CrossFadeColor(targetColor, duration, ignoreTimeScale, useAlpha, true);

    public virtual void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha, bool useRGB)
    {
        if (!useRGB && !useAlpha) return;
        Color current = canvasRenderer.GetColor();
        Color target = new(useRGB ? targetColor.r : current.r, useRGB ? targetColor.g : current.g, useRGB ? targetColor.b : current.b,
            useAlpha ? targetColor.a : current.a);
        if (duration <= 0f || !Application.isPlaying)
        {
            canvasRenderer.SetColor(target);
            _fadeDuration = 0f;
            UISystem.StopFade(this);
            return;
        }
        _fadeFrom = current;
        _fadeTo = target;
        _fadeDuration = duration;
        _fadeElapsed = 0f;
        _fadeIgnoreTimeScale = ignoreTimeScale;
        UISystem.StartFade(this);
    }

    public virtual void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1f, 1f, 1f, alpha), duration, ignoreTimeScale, true, false);

    /// <summary>Advances a running fade; false when it has ended.</summary>
    internal bool StepFade()
    {
        if (!Object.IsAlive(this) || _fadeDuration <= 0f) return false;
        _fadeElapsed += _fadeIgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        float t = Mathf.Clamp01(_fadeElapsed / _fadeDuration);
        canvasRenderer.SetColor(Color.Lerp(_fadeFrom, _fadeTo, t));
        if (t < 1f) return true;
        _fadeDuration = 0f;
        return false;
    }

    // ---- lifecycle ----

    protected override void OnEnable()
    {
        base.OnEnable();
        _canvas = FindCanvas();
        if (_canvas != null) GraphicRegistry.RegisterGraphicForCanvas(_canvas, this);
        UISystem.TrackGraphic(this);
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        if (_canvas is not null) GraphicRegistry.UnregisterGraphicForCanvas(_canvas, this);
        UISystem.UntrackGraphic(this);
        CanvasUpdateRegistry.UnRegisterCanvasElementForRebuild(this);
        canvasRenderer.absoluteDepth = -1;
        if (transform is RectTransform rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (_mesh is not null) Object.DestroyImmediate(_mesh);
        _mesh = null;
        base.OnDestroy();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        base.OnRectTransformDimensionsChange();
        SetVerticesDirty();
        if (!CanvasUpdateRegistry.IsRebuildingLayout()) SetLayoutDirty();
    }

    protected override void OnTransformParentChanged()
    {
        base.OnTransformParentChanged();
        RefreshCanvas();
        SetAllDirty();
    }

    protected override void OnCanvasHierarchyChanged()
    {
        base.OnCanvasHierarchyChanged();
        RefreshCanvas();
    }

    /// <summary>Moves the registration to the canvas now above the graphic.</summary>
    internal void RefreshCanvas()
    {
        Canvas? now = isActiveAndEnabled ? FindCanvas() : null;
        if (ReferenceEquals(now, _canvas)) return;
        if (_canvas is not null) GraphicRegistry.UnregisterGraphicForCanvas(_canvas, this);
        _canvas = now;
        if (now != null) GraphicRegistry.RegisterGraphicForCanvas(now, this);
    }

    private Canvas? FindCanvas()
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            Canvas? c = t.gameObject.GetComponent<Canvas>();
            if (c != null && c.isActiveAndEnabled) return c;
        }
        return null;
    }

    public override string ToString() => $"{name} ({GetType().Name})";
}
