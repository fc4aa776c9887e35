namespace Engine;

/// <summary>
/// One draw handed to the render device: a sub-mesh with a shader pass, the values to draw it with, the
/// resolved render state and the matrices. The view matrix is the engine's world-to-camera matrix (right-handed
/// view space, looking down -z) and the projection the camera's; the device converts only the winding.
/// </summary>
public sealed class DrawCommand
{
    public Mesh Mesh { get; init; } = null!;
    public int SubMesh { get; init; }
    public Material Material { get; init; } = null!;

    /// <summary>The shader drawn with: the material's, or a camera's replacement shader.</summary>
    public Shader Shader { get; init; } = null!;
    public int Pass { get; init; }

    /// <summary>The keywords defined for the variant (sorted; only those the shader knows).</summary>
    public string[] Keywords { get; init; } = Array.Empty<string>();

    public Matrix4x4 ObjectToWorld { get; init; } = Matrix4x4.identity;
    public Matrix4x4 View { get; init; } = Matrix4x4.identity;
    public Matrix4x4 Projection { get; init; } = Matrix4x4.identity;
    public Vector3 CameraPosition { get; init; }
    public float NearClip { get; init; } = 0.3f;
    public float FarClip { get; init; } = 1000f;

    public ResolvedRenderState State { get; init; }

    /// <summary>The renderer drawn, or null for draws submitted through <see cref="Graphics"/>.</summary>
    public Renderer? Renderer { get; init; }

    /// <summary>The camera rendering, or null outside a camera's render (a blit).</summary>
    public Camera? Camera { get; init; }

    /// <summary>The overriding values (a snapshot of the property block), or null.</summary>
    internal PropertySheet? Block { get; init; }

    /// <summary>Values the pipeline adds for this draw only (the projector matrices), looked up first.</summary>
    internal PropertySheet? Extra { get; init; }

    /// <summary>The world matrices of an instanced draw (one instance each), or null for a plain draw.</summary>
    public Matrix4x4[]? Instances { get; init; }

    public bool IsInstanced => Instances != null;

    public int InstanceCount => Instances?.Length ?? 1;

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
    internal PropertyLookup Lookup()
    {
        if (Extra == null)
            return new PropertyLookup(Block, Material.Sheet, Shader);
        PropertySheet merged = Block?.Clone() ?? new PropertySheet();
        foreach (var (k, v) in Extra.Entries)
            merged.Set(k, v);
        return new PropertyLookup(merged, Material.Sheet, Shader);
    }

    public override string ToString() =>
        $"{Renderer?.name ?? "draw"}: {Mesh?.name}[{SubMesh}] with {Shader?.name} pass {Pass}" + (IsInstanced ? $" x{InstanceCount}" : "");
}
