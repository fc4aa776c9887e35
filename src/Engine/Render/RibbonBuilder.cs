namespace Engine;

/// <summary>
/// Builds the camera-facing strip of the line and trail renderers: two vertices per point, offset across the
/// line by half its width, perpendicular to the line and to the direction towards the camera. Texture u runs
/// 0..1 along the strip, v is 0 on one edge and 1 on the other.
/// </summary>
internal static class RibbonBuilder
{
    // The distance along the strip of each point, kept from build to build (main thread only).
    private static float[] s_along = new float[64];

    /// <summary>Fills <paramref name="mesh"/> (refilling its arrays in place); false when there are fewer than two points.</summary>
    public static bool Build(Mesh mesh, IReadOnlyList<Vector3> points, bool loop, Vector3 cameraPosition, Vector3 cameraForward,
        bool orthographic, Func<float, float> widthAt, Func<float, Color> colorAt)
    {
        int n = points.Count;
        if (n < 2)
        {
            mesh.Clear();
            return false;
        }
        int count = loop ? n + 1 : n;
        if (!mesh.ShapeForInPlaceWrites(count * 2, (count - 1) * 6))
            return false;
        Vector3[] verts = mesh.VertexData;
        Vector2[] uvs = mesh.UvData;
        Color[] colors = mesh.ColorData;
        int[] tris = mesh.SubMeshes[0].Indices;
        float total = 0f;
        if (s_along.Length < count) s_along = new float[Math.Max(count, 2 * s_along.Length)];
        float[] along = s_along;
        along[0] = 0f;
        for (int i = 1; i < count; i++)
        {
            total += Vector3.Distance(points[(i - 1) % n], points[i % n]);
            along[i] = total;
        }
        for (int i = 0; i < count; i++)
        {
            Vector3 p = points[i % n];
            Vector3 prev = i > 0 ? points[(i - 1) % n] : (loop ? points[n - 1] : p);
            Vector3 next = i < count - 1 ? points[(i + 1) % n] : (loop ? points[1 % n] : p);
            Vector3 dir = (next - prev).normalized;
            if (dir.sqrMagnitude < 1e-12f)
                dir = Vector3.right;
            Vector3 toCamera = orthographic ? -cameraForward : (cameraPosition - p).normalized;
            Vector3 side = Vector3.Cross(dir, toCamera).normalized;
            if (side.sqrMagnitude < 1e-12f)
                side = Vector3.Cross(dir, Vector3.up).normalized;
            float t = total > 0f ? along[i] / total : (float)i / (count - 1);
            float half = widthAt(t) * 0.5f;
            verts[2 * i] = p - side * half;
            verts[2 * i + 1] = p + side * half;
            uvs[2 * i] = new Vector2(t, 0f);
            uvs[2 * i + 1] = new Vector2(t, 1f);
            Color c = colorAt(t);
            colors[2 * i] = c;
            colors[2 * i + 1] = c;
        }
        for (int i = 0; i < count - 1; i++)
        {
            int a = 2 * i, b = a + 1, c = a + 2, d = a + 3;
            int k = i * 6;
            tris[k] = a; tris[k + 1] = b; tris[k + 2] = c;
            tris[k + 3] = c; tris[k + 4] = b; tris[k + 5] = d;
        }
        mesh.TakeInPlaceWrites();
        return true;
    }
}
