namespace Engine;

/// <summary>
/// One vertex of a UI mesh: position (in the element's local space), colour as bytes, two texture coordinate
/// sets, normal and tangent. It is a value: copying a vertex copies every attribute.
/// </summary>
public struct UIVertex
{
    public Vector3 position;
    public Vector3 normal;
    public Vector4 tangent;
    public Color32 color;
    public Vector4 uv0;
    public Vector4 uv1;
    public Vector4 uv2;
    public Vector4 uv3;

    /// <summary>A white vertex at the origin facing the viewer (normal -z, tangent +x).</summary>
    public static UIVertex simpleVert => new()
    {
        position = Vector3.zero,
        normal = new Vector3(0f, 0f, -1f),
        tangent = new Vector4(1f, 0f, 0f, -1f),
        color = new Color32(255, 255, 255, 255),
        uv0 = Vector4.zero,
        uv1 = Vector4.zero,
    };

    public override string ToString() => $"{position} {color} uv {uv0.x:0.###},{uv0.y:0.###}";
}
