namespace Engine;

/// <summary>
/// One draw handed to the render device: a sub-mesh with a shader pass, the values to draw it with, the
/// resolved render state and the matrices. The view matrix is the engine's world-to-camera matrix (right-handed
/// view space, looking down -z) and the projection the camera's; the device converts only the winding.
/// </summary>
public sealed class DrawCommand
{
    public Mesh Mesh { get; internal set; } = null!;
    public int SubMesh { get; internal set; }
    public Material Material { get; internal set; } = null!;

    /// <summary>The shader drawn with: the material's, or a camera's replacement shader.</summary>
    public Shader Shader { get; internal set; } = null!;
    public int Pass { get; internal set; }

    /// <summary>The keywords defined for the variant (sorted; only those the shader knows).</summary>
    public string[] Keywords { get; internal set; } = Array.Empty<string>();

    public Matrix4x4 ObjectToWorld { get; internal set; } = Matrix4x4.identity;
    public Matrix4x4 View { get; internal set; } = Matrix4x4.identity;
    public Matrix4x4 Projection { get; internal set; } = Matrix4x4.identity;
    public Vector3 CameraPosition { get; internal set; }
    public float NearClip { get; internal set; } = 0.3f;
    public float FarClip { get; internal set; } = 1000f;

    public ResolvedRenderState State { get; internal set; }

    /// <summary>The renderer drawn, or null for draws submitted through <see cref="Graphics"/>.</summary>
    public Renderer? Renderer { get; internal set; }

    /// <summary>The camera rendering, or null outside a camera's render (a blit).</summary>
    public Camera? Camera { get; internal set; }

    /// <summary>The overriding values (a snapshot of the property block), or null.</summary>
    internal PropertySheet? Block { get; set; }

    /// <summary>Values the pipeline adds for this draw only (the projector matrices), looked up first.</summary>
    internal PropertySheet? Extra { get; set; }

    /// <summary>The world matrices of an instanced draw (one instance each), or null for a plain draw.</summary>
    public Matrix4x4[]? Instances { get; internal set; }

    public bool IsInstanced => Instances != null;

    /// <summary>
    /// The places in <see cref="Instances"/> (and in the per-instance arrays) of the instances drawn, in order, when
    /// the camera left out those outside its view; null when every instance is drawn.
    /// </summary>
    internal int[]? Picks { get; set; }

    internal int PickCount { get; set; }

    /// <summary>How many instances are drawn.</summary>
    public int InstanceCount => Picks != null ? PickCount : Instances?.Length ?? 1;

    /// <summary>The overriding values, as a new block (changing it does not change the draw).</summary>
    public MaterialPropertyBlock? Properties
    {
        get
        {
            if (Block == null) return null;
            var b = new MaterialPropertyBlock();
            b.Sheet.CopyFrom(Block);
            return b;
        }
    }

    /// <summary>Where the values of this draw come from, first match first.</summary>
    internal PropertyLookup Lookup() => Lookup(Block, Extra, Material, Shader);

    internal static PropertyLookup Lookup(PropertySheet? block, PropertySheet? extra, Material material, Shader shader)
    {
        if (extra == null)
            return new PropertyLookup(block, material.Sheet, shader);
        PropertySheet merged = FrameSubmissions.NewSheet();
        if (block != null)
            merged.SetAll(block);
        merged.SetAll(extra);
        return new PropertyLookup(merged, material.Sheet, shader);
    }

    /// <summary>Drops the references of a reused command once it has been drawn.</summary>
    internal void Forget()
    {
        Mesh = null!;
        Material = null!;
        Shader = null!;
        Renderer = null;
        Camera = null;
        Block = null;
        Extra = null;
        Instances = null;
        Picks = null;
        PickCount = 0;
        Keywords = Array.Empty<string>();
    }

    public override string ToString() =>
        $"{Renderer?.name ?? "draw"}: {Mesh?.name}[{SubMesh}] with {Shader?.name} pass {Pass}" + (IsInstanced ? $" x{InstanceCount}" : "");
}
