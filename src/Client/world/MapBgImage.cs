using Engine;

namespace Client;

/// <summary>
/// The far background behind the map: a w × h quad leaning 40 degrees from the vertical, centred on x, drawn
/// before everything else (render queue 0). Its material takes the scroll speed ("_speed") and the rotation in
/// radians ("_rot") of the background that the region file names.
/// </summary>
public class MapBgImage : ScriptBehaviour
{
    public const float Sin40 = 0.64278764f;
    public const float Cos40 = 0.76604444f;

    private static readonly Vector2[] s_uv =
        [new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, 0f), new Vector2(1f, 0f)];

    private MeshFilter? m_meshFilter;
    private MeshRenderer? m_renderer;
    private Material? m_material;
    private Mesh? m_mesh;

    public Texture? ShownTexture => m_material == null ? null : m_material.mainTexture;

    public bool IsShown => m_renderer != null && m_renderer.enabled;

    public Material? ShownMaterial => m_material;

    public Mesh? ShownMesh => m_mesh;

    /// <summary>The corners of the quad for a size (w, h), in vertex order.</summary>
    public static Vector3[] QuadVertices(Vector2 size)
    {
        float w = size.x, h = size.y;
        float a = h / Sin40 * 0.5f;
        return
        [
            new Vector3(-w * 0.5f, 0f, a),
            new Vector3(w * 0.5f, 0f, a),
            new Vector3(-w * 0.5f, -Cos40 * h, a - Sin40 * h),
            new Vector3(w * 0.5f, -Cos40 * h, a - Sin40 * h),
        ];
    }

    /// <summary>The material value "_speed" of a scroll speed: a fifth, in whole steps toward zero.</summary>
    public static float SpeedValue(int speed) => speed / 5;

    /// <summary>The material value "_rot" of a rotation in degrees: radians.</summary>
    public static float RotValue(int rot) => rot * 0.017453292f;

    private void Awake() => Setup();

    /// <summary>Shows <paramref name="texture"/> on a quad of <paramref name="size"/>; nothing when it is shown already.</summary>
    public void SetImage(Texture texture, Vector2 size, int speed, int rot)
    {
        Setup();
        if (m_material == null || m_material.mainTexture == texture)
            return;
        Mesh mesh = new() { name = "MapBgImage" };
        mesh.vertices = QuadVertices(size);
        mesh.uv = s_uv;
        mesh.triangles = [0, 1, 3, 0, 3, 2];
        if (m_mesh != null)
            Engine.Object.Destroy(m_mesh);
        m_mesh = mesh;
        m_meshFilter!.sharedMesh = mesh;
        m_renderer!.enabled = true;
        m_material.mainTexture = texture;
        m_material.SetFloat("_speed", SpeedValue(speed));
        m_material.SetFloat("_rot", RotValue(rot));
    }

    public void UnActive()
    {
        Setup();
        if (m_renderer != null)
            m_renderer.enabled = false;
        if (m_material != null)
            m_material.mainTexture = null;
    }

    public void SetColor(Color color)
    {
        Setup();
        if (m_material != null)
            m_material.color = color;
    }

    private void Setup()
    {
        if (m_material != null)
            return;
        m_meshFilter = GetComponent<MeshFilter>() ?? gameObject.AddComponent<MeshFilter>();
        m_renderer = GetComponent<MeshRenderer>() ?? gameObject.AddComponent<MeshRenderer>();
        m_material = MapImage.OwnMaterial(m_renderer);
        m_material.renderQueue = 0;
        m_renderer.enabled = false;
    }

    private void OnDestroy()
    {
        if (m_mesh != null)
            Engine.Object.Destroy(m_mesh);
    }
}
