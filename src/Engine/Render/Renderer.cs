namespace Engine;

/// <summary>
/// Base of the components that draw: materials (one per sub-mesh; more materials than sub-meshes draw the last
/// sub-mesh again with each), a property block, sorting layer and order, and the world bounds that cameras cull
/// with. <see cref="material"/> and <see cref="materials"/> give this renderer its own copies of the shared
/// materials on first use (destroyed with the renderer); <see cref="sharedMaterial"/> does not copy.
/// </summary>
public abstract class Renderer : Component
{
    private bool _enabled = true;
    private Material?[] _materials = Array.Empty<Material?>();
    private readonly HashSet<Material> _ownedInstances = new(ReferenceEqualityComparer.Instance);
    private readonly MaterialPropertyBlock _block = new();
    private bool _hasBlock;
    private int _sortingLayerId;
    private bool _wasVisible;

    /// <summary>Off: the renderer draws nothing and is not culled.</summary>
    [SerializeProperty]
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAlive(this) && gameObject != null) Lifecycle.Refresh(this);
        }
    }

    internal override bool WantsEnabled => _enabled;

    [SerializeProperty]
    public Material[] sharedMaterials
    {
        get => _materials.Select(m => m!).ToArray();
        set => _materials = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone();
    }

    public Material? sharedMaterial
    {
        get => _materials.Length > 0 && IsAlive(_materials[0]) ? _materials[0] : null;
        set
        {
            if (_materials.Length == 0) _materials = new Material?[1];
            _materials[0] = value;
        }
    }

    /// <summary>This renderer's own copy of the first material (made on first use).</summary>
    public Material? material
    {
        get
        {
            if (_materials.Length == 0 || !IsAlive(_materials[0])) return null;
            return Instance(0);
        }
        set => sharedMaterial = value;
    }

    /// <summary>This renderer's own copies of its materials (made on first use).</summary>
    public Material[] materials
    {
        get
        {
            for (int i = 0; i < _materials.Length; i++)
                if (IsAlive(_materials[i])) Instance(i);
            return sharedMaterials;
        }
        set => sharedMaterials = value;
    }

    [SerializeProperty]
    public int sortingLayerID
    {
        get => _sortingLayerId;
        set => _sortingLayerId = value;
    }

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayerId);
        set => _sortingLayerId = SortingLayer.NameToID(value);
    }

    [SerializeProperty]
    public int sortingOrder { get; set; }

    [SerializeProperty]
    public ShadowCastingMode shadowCastingMode { get; set; } = ShadowCastingMode.On;

    [SerializeProperty]
    public bool receiveShadows { get; set; } = true;

    /// <summary>True: the renderer is culled and kept, but not drawn.</summary>
    public bool forceRenderingOff { get; set; }

    public bool allowOcclusionWhenDynamic { get; set; } = true;

    /// <summary>True when some camera drew the renderer in the last frame that rendered.</summary>
    public bool isVisible { get; internal set; }

    public Matrix4x4 localToWorldMatrix => transform.localToWorldMatrix;
    public Matrix4x4 worldToLocalMatrix => transform.worldToLocalMatrix;

    /// <summary>The world-space box around what the renderer draws.</summary>
    public virtual Bounds bounds => new(transform.position, Vector3.zero);

    /// <summary>Values that override the materials' for this renderer (copied in).</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? properties)
    {
        if (properties == null)
        {
            _block.Clear();
            _hasBlock = false;
            return;
        }
        _block.CopyFrom(properties);
        _hasBlock = true;
    }

    public void SetPropertyBlock(MaterialPropertyBlock? properties, int materialIndex) => SetPropertyBlock(properties);

    /// <summary>Fills <paramref name="dest"/> with the renderer's block (empty when it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock dest)
    {
        if (dest == null) return;
        if (_hasBlock) dest.CopyFrom(_block);
        else dest.Clear();
    }

    public bool HasPropertyBlock() => _hasBlock && !_block.isEmpty;

    /// <summary>The materials as drawn: dead or missing ones are skipped.</summary>
    internal IReadOnlyList<Material?> MaterialSlots => _materials;

    /// <summary>The renderer's block as drawn (with the values the renderer adds itself), or null.</summary>
    internal virtual PropertySheet? DrawBlock => _hasBlock && !_block.isEmpty ? _block.Sheet : null;

    /// <summary>
    /// The mesh and world matrix to draw for <paramref name="camera"/>; false when there is nothing to draw (no mesh,
    /// no vertices). Line and trail renderers build their mesh here for the camera's view.
    /// </summary>
    internal abstract bool GetDrawData(Camera camera, out Mesh mesh, out Matrix4x4 objectToWorld);

    /// <summary>Called once per rendered frame with whether any camera drew the renderer.</summary>
    internal void UpdateVisibility(bool visible)
    {
        isVisible = visible;
        if (visible == _wasVisible) return;
        _wasVisible = visible;
        if (visible) RenderCallbacks.BecameVisible(gameObject);
        else RenderCallbacks.BecameInvisible(gameObject);
    }

    internal bool DrawnThisFrame { get; set; }

    internal override void OnLifecycleEnable() => RenderRegistry.AddRenderer(this);

    internal override void OnLifecycleDisable()
    {
        RenderRegistry.RemoveRenderer(this);
        isVisible = false;
    }

    internal override void OnLifecycleDestroy()
    {
        foreach (Material m in _ownedInstances)
            DestroyImmediate(m);
        _ownedInstances.Clear();
    }

    private Material Instance(int index)
    {
        Material shared = _materials[index]!;
        if (_ownedInstances.Contains(shared))
            return shared;
        var copy = new Material(shared) { name = shared.name + " (Instance)" };
        _ownedInstances.Add(copy);
        _materials[index] = copy;
        return copy;
    }

    /// <summary>The box around <paramref name="local"/> after <paramref name="m"/>.</summary>
    internal static Bounds TransformBounds(Bounds local, Matrix4x4 m)
    {
        Vector3 c = m.MultiplyPoint3x4(local.center);
        Vector3 e = local.extents;
        var ext = new Vector3(
            MathF.Abs(m.m00) * e.x + MathF.Abs(m.m01) * e.y + MathF.Abs(m.m02) * e.z,
            MathF.Abs(m.m10) * e.x + MathF.Abs(m.m11) * e.y + MathF.Abs(m.m12) * e.z,
            MathF.Abs(m.m20) * e.x + MathF.Abs(m.m21) * e.y + MathF.Abs(m.m22) * e.z);
        return new Bounds(c, ext * 2f);
    }
}
