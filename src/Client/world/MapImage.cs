using Engine;

namespace Client;

/// <summary>
/// One map tile: a 512 × 512 quad leaning 35 degrees from the vertical toward the map camera, so that it stands
/// square to a camera pitched 35 degrees down and covers its row's depth on the ground. Placed at
/// (col × 512, 0, row × 892.6447), its upper edge lies on the ground at the far edge of the row. The quad is built
/// once, when the object is made; only its texture coordinates change afterwards (the default ones for the tile's
/// own texture, a part of the whole-map picture while that texture is on its way). The renderer stays off until a
/// texture is set.
/// </summary>
public class MapImage : ScriptBehaviour
{
    public const float Sin35 = 0.57357645f;
    public const float Cos35 = 0.81915206f;

    /// <summary>The ground depth a tile covers: 512 ÷ sin 35°.</summary>
    public const float Depth = 512f / Sin35;

    private static readonly Vector2[] s_defaultUV =
        [new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 0f), new Vector2(1f, 0f)];

    private MeshFilter? m_meshFilter;
    private MeshRenderer? m_renderer;
    private Mesh? m_mesh;
    private Material? m_material;

    /// <summary>The default texture coordinates, in vertex order (top left, top right, bottom left, bottom right).</summary>
    public static IReadOnlyList<Vector2> DefaultUV => s_defaultUV;

    /// <summary>The texture shown, or null.</summary>
    public Texture? ShownTexture => m_material == null ? null : m_material.mainTexture;

    /// <summary>The quad's texture coordinates as they are now.</summary>
    public Vector2[] CurrentUV => m_mesh == null ? [] : m_mesh.uv;

    public bool IsShown => m_renderer != null && m_renderer.enabled;

    /// <summary>The four corners of the quad, in vertex order.</summary>
    public static Vector3[] QuadVertices()
    {
        float a = Depth;
        return
        [
            new Vector3(0f, 0f, a),
            new Vector3(512f, 0f, a),
            new Vector3(0f, -512f * Cos35, a - 512f * Sin35),
            new Vector3(512f, -512f * Cos35, a - 512f * Sin35),
        ];
    }

    private void Awake() => Build();

    /// <summary>Shows <paramref name="texture"/> at <paramref name="pos"/> with <paramref name="uv"/> (four
    /// coordinates in vertex order; the default ones when null).</summary>
    public void SetImage(Vector3 pos, Texture? texture, Vector2[]? uv = null)
    {
        Build();
        if (m_mesh != null)
            m_mesh.uv = uv is { Length: 4 } ? uv : s_defaultUV;
        if (m_renderer != null)
            m_renderer.enabled = true;
        if (m_material != null)
            m_material.mainTexture = texture;
        transform.position = pos;
    }

    /// <summary>Hides the tile and lets go of its texture.</summary>
    public void UnActive()
    {
        Build();
        if (m_renderer != null)
            m_renderer.enabled = false;
        if (m_material != null)
            m_material.mainTexture = null;
    }

    public void SetColor(Color color)
    {
        Build();
        if (m_material != null)
            m_material.color = color;
    }

    // Once per object: the components, a material of its own and the quad.
    private void Build()
    {
        if (m_mesh != null)
            return;
        m_meshFilter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        m_renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        m_material = OwnMaterial(m_renderer);
        m_mesh = new Mesh { name = "MapImage" };
        m_mesh.vertices = QuadVertices();
        m_mesh.uv = s_defaultUV;
        m_mesh.triangles = [0, 1, 3, 0, 3, 2];
        m_mesh.MarkDynamic();
        m_meshFilter.sharedMesh = m_mesh;
        m_renderer.enabled = false;
    }

    /// <summary>The renderer's own copy of its material; a plain textured one when the scene gave none.</summary>
    internal static Material OwnMaterial(Renderer renderer)
    {
        if (renderer.sharedMaterial == null)
            renderer.sharedMaterial = new Material(Shader.Find("Engine/Texture"));
        return renderer.material!;
    }

    private void OnDestroy()
    {
        if (m_mesh != null)
            Engine.Object.Destroy(m_mesh);
    }
}
