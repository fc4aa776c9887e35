namespace Engine;

/// <summary>
/// Where new particles start and which way they set off, in the shape's own frame (moved by <see cref="position"/>,
/// turned by <see cref="rotation"/> in degrees and sized by <see cref="scale"/>, then placed by the system's object):
/// a sphere or hemisphere (outwards; <see cref="radiusThickness"/> 0 on the surface, 1 anywhere inside), a cone
/// round the forward axis (from its base, opening by <see cref="angle"/> degrees) or a cone's volume up to
/// <see cref="length"/>, a box, its faces or its edges and a rectangle (all forwards), a circle (outwards in its
/// plane), a donut (outwards from its ring), an edge along the x axis (upwards), or a mesh's vertices, edges or
/// triangles (along its normals), given directly or through a mesh renderer. Circle, cone and donut pick their
/// place on the <see cref="arc"/> and the edge its place along itself by <see cref="arcMode"/>. Disabled, every
/// particle starts at the centre and sets off forwards.
/// </summary>
[Serializable]
public sealed class ShapeModule
{
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float radius;
    public float radiusThickness = 1f;
    public float angle = 25f;
    public float length = 5f;
    public float arc = 360f;
    public ParticleSystemShapeMultiModeValue arcMode = ParticleSystemShapeMultiModeValue.Random;
    public float arcSpread;
    public float arcSpeed = 1f;
    public float donutRadius = 0.2f;
    public Vector3 position;
    public Vector3 rotation;
    public Vector3 scale = Vector3.one;
    public Mesh? mesh;
    public MeshRenderer? meshRenderer;
    public ParticleSystemMeshShapeType meshShapeType = ParticleSystemMeshShapeType.Vertex;

    [NonSerialized] private Mesh? _cachedMesh;
    [NonSerialized] private Vector3[] _vertices = Array.Empty<Vector3>();
    [NonSerialized] private Vector3[] _normals = Array.Empty<Vector3>();
    [NonSerialized] private int[] _triangles = Array.Empty<int>();

    /// <summary>
    /// A start point and direction in the system's frame for the <paramref name="index"/>-th of
    /// <paramref name="count"/> particles emitted together at <paramref name="time"/> seconds of play.
    /// <paramref name="shapeScale"/> multiplies the points only (the scaling mode that scales the shape alone).
    /// </summary>
    internal void Sample(System.Random random, float time, int index, int count, Vector3 shapeScale, out Vector3 point, out Vector3 direction)
    {
        if (!enabled)
        {
            point = Vector3.zero;
            direction = Vector3.forward;
            return;
        }
        SampleLocal(random, time, index, count, out point, out direction);
        Quaternion turn = Quaternion.Euler(rotation);
        point = turn * Vector3.Scale(point, scale) + position;
        point = Vector3.Scale(point, shapeScale);
        direction = (turn * direction).normalized;
        if (direction.sqrMagnitude < 1e-8f) direction = Vector3.forward;
    }

    private void SampleLocal(System.Random random, float time, int index, int count, out Vector3 point, out Vector3 direction)
    {
        switch (shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                direction = RandomDirection(random);
                if (shapeType == ParticleSystemShapeType.Hemisphere) direction.z = MathF.Abs(direction.z);
                point = direction * (radius * Depth(random));
                return;
            }
            case ParticleSystemShapeType.Cone:
            case ParticleSystemShapeType.ConeVolume:
            {
                float around = ArcFraction(random, time, index, count, closed: true) * arc * Mathf.Deg2Rad;
                float r = Depth(random);
                var radial = new Vector3(MathF.Cos(around), MathF.Sin(around), 0f);
                float tilt = Math.Clamp(angle, 0f, 90f) * Mathf.Deg2Rad;
                // Particles from the rim lean out by the full angle, those from the middle go straight on; a cone of
                // no radius spreads them at random within the angle.
                float lean = radius > 0f ? r * tilt : (float)random.NextDouble() * tilt;
                direction = radial * MathF.Sin(lean) + Vector3.forward * MathF.Cos(lean);
                point = radial * (radius * r);
                if (shapeType == ParticleSystemShapeType.ConeVolume) point += direction * (length * (float)random.NextDouble());
                return;
            }
            case ParticleSystemShapeType.Box:
                point = new Vector3(Centred(random), Centred(random), Centred(random));
                direction = Vector3.forward;
                return;
            case ParticleSystemShapeType.BoxShell:
            {
                point = new Vector3(Centred(random), Centred(random), Centred(random));
                int axis = random.Next(3);
                point[axis] = random.Next(2) == 0 ? -0.5f : 0.5f;
                direction = Vector3.forward;
                return;
            }
            case ParticleSystemShapeType.BoxEdge:
            {
                int axis = random.Next(3);
                point = new Vector3(random.Next(2) - 0.5f, random.Next(2) - 0.5f, random.Next(2) - 0.5f);
                point[axis] = Centred(random);
                direction = Vector3.forward;
                return;
            }
            case ParticleSystemShapeType.Rectangle:
                point = new Vector3(Centred(random), Centred(random), 0f);
                direction = Vector3.forward;
                return;
            case ParticleSystemShapeType.Circle:
            {
                float around = ArcFraction(random, time, index, count, closed: true) * arc * Mathf.Deg2Rad;
                direction = new Vector3(MathF.Cos(around), MathF.Sin(around), 0f);
                point = direction * (radius * MathF.Sqrt(Depth2(random)));
                return;
            }
            case ParticleSystemShapeType.Donut:
            {
                float around = ArcFraction(random, time, index, count, closed: true) * arc * Mathf.Deg2Rad;
                var ring = new Vector3(MathF.Cos(around), MathF.Sin(around), 0f);
                float tube = (float)random.NextDouble() * MathF.PI * 2f;
                direction = ring * MathF.Cos(tube) + Vector3.forward * MathF.Sin(tube);
                point = ring * radius + direction * (donutRadius * Depth(random));
                return;
            }
            case ParticleSystemShapeType.SingleSidedEdge:
                point = new Vector3((ArcFraction(random, time, index, count, closed: false) * 2f - 1f) * radius, 0f, 0f);
                direction = Vector3.up;
                return;
            case ParticleSystemShapeType.Mesh:
            case ParticleSystemShapeType.MeshRenderer:
                SampleMesh(random, out point, out direction);
                return;
            default:
                point = Vector3.zero;
                direction = Vector3.forward;
                return;
        }
    }

    private void SampleMesh(System.Random random, out Vector3 point, out Vector3 direction)
    {
        point = Vector3.zero;
        direction = Vector3.forward;
        Mesh? source = mesh;
        Matrix4x4 placed = Matrix4x4.identity;
        if (shapeType == ParticleSystemShapeType.MeshRenderer)
        {
            source = null;
            if (Object.IsAlive(meshRenderer))
            {
                MeshFilter? filter = meshRenderer!.gameObject.GetComponent<MeshFilter>();
                source = filter != null ? filter.sharedMesh : null;
                placed = meshRenderer.transform.localToWorldMatrix;
            }
        }
        if (!Object.IsAlive(source)) return;
        Refresh(source!);
        if (_vertices.Length == 0) return;
        bool hasNormals = _normals.Length == _vertices.Length;
        int triangles = _triangles.Length / 3;
        if (meshShapeType == ParticleSystemMeshShapeType.Vertex || triangles == 0)
        {
            int v = random.Next(_vertices.Length);
            point = _vertices[v];
            direction = hasNormals ? _normals[v] : Vector3.forward;
        }
        else
        {
            int t = random.Next(triangles) * 3;
            int a = _triangles[t], b = _triangles[t + 1], c = _triangles[t + 2];
            Vector3 pa = _vertices[a], pb = _vertices[b], pc = _vertices[c];
            Vector3 face = Vector3.Cross(pb - pa, pc - pa).normalized;
            if (meshShapeType == ParticleSystemMeshShapeType.Edge)
            {
                int edge = random.Next(3);
                Vector3 from = edge == 0 ? pa : edge == 1 ? pb : pc, to = edge == 0 ? pb : edge == 1 ? pc : pa;
                point = Vector3.Lerp(from, to, (float)random.NextDouble());
            }
            else
            {
                float u = (float)random.NextDouble(), w = (float)random.NextDouble();
                if (u + w > 1f)
                {
                    u = 1f - u;
                    w = 1f - w;
                }
                point = pa + (pb - pa) * u + (pc - pa) * w;
            }
            direction = face;
        }
        if (shapeType == ParticleSystemShapeType.MeshRenderer)
        {
            // The renderer's own placement, as seen from the system's frame of the world.
            point = placed.MultiplyPoint3x4(point);
            direction = placed.MultiplyVector(direction);
        }
    }

    private void Refresh(Mesh source)
    {
        if (ReferenceEquals(source, _cachedMesh) && _vertices.Length == source.vertexCount) return;
        _cachedMesh = source;
        _vertices = source.vertices;
        _normals = source.normals;
        _triangles = source.triangles;
    }

    /// <summary>How far from the centre to the surface a point lies, by <see cref="radiusThickness"/> (even over the volume).</summary>
    private float Depth(System.Random random)
    {
        float t = Mathf.Clamp01(radiusThickness);
        return 1f - t + t * MathF.Cbrt((float)random.NextDouble());
    }

    /// <summary>The squared depth over a disc's area, by <see cref="radiusThickness"/>.</summary>
    private float Depth2(System.Random random)
    {
        float t = Mathf.Clamp01(radiusThickness);
        float inner = (1f - t) * (1f - t);
        return inner + (1f - inner) * (float)random.NextDouble();
    }

    private float ArcFraction(System.Random random, float time, int index, int count, bool closed)
    {
        float u = arcMode switch
        {
            ParticleSystemShapeMultiModeValue.Loop => Frac(time * arcSpeed),
            ParticleSystemShapeMultiModeValue.PingPong => Mathf.PingPong(time * arcSpeed, 1f),
            ParticleSystemShapeMultiModeValue.BurstSpread => count <= 1 ? 0f : closed && arc >= 360f ? (float)index / count : (float)index / (count - 1),
            _ => (float)random.NextDouble(),
        };
        if (arcSpread > 0f) u = MathF.Floor(u / arcSpread) * arcSpread;
        return Mathf.Clamp01(u);
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    private static float Centred(System.Random random) => (float)random.NextDouble() - 0.5f;

    private static Vector3 RandomDirection(System.Random random)
    {
        float z = (float)random.NextDouble() * 2f - 1f;
        float around = (float)random.NextDouble() * MathF.PI * 2f;
        float s = MathF.Sqrt(Math.Max(0f, 1f - z * z));
        return new Vector3(s * MathF.Cos(around), s * MathF.Sin(around), z);
    }
}
