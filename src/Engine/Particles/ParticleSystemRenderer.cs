/*
 * Turns the live particles of a system into vertices of a single mesh that is rewritten on every
 * draw. GetDrawData drives it: EnsureCapacity sizes the mesh and fixes its triangles, SortInto
 * picks the order, and the loop then writes one block of vertices per particle, using Facing and
 * WriteQuad for its axes and corners. The triangles stay put between rebuilds, so draw order comes
 * from which particle is written into which block. The vertices are in the particles' own space,
 * and the matrix handed out with the mesh takes them to the world.
 */
namespace Engine;

/// <summary>
/// Draws the particles of the <see cref="ParticleSystem"/> on its object through one dynamic mesh per renderer, each
/// particle at its present size, colour and turn, by <see cref="renderMode"/>: a quad lined up by
/// <see cref="alignment"/> (facing the camera's plane, the world's or the object's axes, the camera itself, or its
/// velocity), a quad stretched along its velocity (<see cref="lengthScale"/> times its size plus
/// <see cref="velocityScale"/> times its speed), a quad lying flat or standing upright towards the camera, a copy
/// of <see cref="mesh"/>, or nothing. The particles are drawn in <see cref="sortMode"/> order, the last in front:
/// as they lie, farthest from the camera first, oldest last or youngest last. Texture-sheet animation picks each
/// quad's part of the texture. The mesh holds room for the system's <see cref="ParticleSystem.maxParticles"/>: its
/// buffers and triangles are made again only when that or the drawn shape changes, and each draw rewrites the
/// corners, colours and texture coordinates in place (unused room collapses to a point). The default material is
/// alpha-blended vertex colour over a soft round spot.
/// </summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private static Material? s_defaultMaterial;

    private Mesh? _mesh;
    /// <summary>
    /// Starts at -1, as does _shapeVertices, so a first call to EnsureCapacity with a real particle
    /// count finds a mismatch and builds the buffers.
    /// </summary>
    private int _capacity = -1;
    private Mesh? _shapeMesh;
    private int _shapeVertices = -1;
    /// <summary>
    /// Copy of the particle mesh's vertices taken at the last rebuild, empty while quads are drawn.
    /// _meshUv goes with it and has one entry per vertex even if the mesh brings no texture
    /// coordinates.
    /// </summary>
    private Vector3[] _meshVertices = Array.Empty<Vector3>();
    private Vector2[] _meshUv = Array.Empty<Vector2>();
    /// <summary>
    /// Maps a draw slot to an index into the live particles. It grows together with _keys, and both
    /// may be longer than the present count, so entries past it are leftovers.
    /// </summary>
    private int[] _order = Array.Empty<int>();
    private float[] _keys = Array.Empty<float>();

    [SerializeProperty] public ParticleSystemRenderMode renderMode { get; set; } = ParticleSystemRenderMode.Billboard;
    [SerializeProperty] public ParticleSystemSortMode sortMode { get; set; } = ParticleSystemSortMode.None;
    [SerializeProperty] public ParticleSystemRenderSpace alignment { get; set; } = ParticleSystemRenderSpace.View;
    [SerializeProperty] public float lengthScale { get; set; } = 2f;
    [SerializeProperty] public float velocityScale { get; set; }
    [SerializeProperty] public Mesh? mesh { get; set; }

    public ParticleSystemRenderer()
    {
        sharedMaterial = DefaultMaterial;
    }

    internal static Material DefaultMaterial
    {
        get
        {
            // Tests for life rather than null, because a destroyed engine object can still be
            // referenced; in that case a new material takes its place.
            if (IsAlive(s_defaultMaterial)) return s_defaultMaterial!;
            s_defaultMaterial = new Material(BuiltinShaders.SpritesDefault)
            {
                name = "Default-Particle",
                hideFlags = HideFlags.DontUnloadUnusedAsset,
                mainTexture = SoftSpot(),
            };
            return s_defaultMaterial;
        }
    }

    /// <summary>A white spot whose alpha falls off smoothly from the middle to the edge.</summary>
    private static Texture2D SoftSpot()
    {
        const int size = 32;
        var tex = new Texture2D(size, size) { name = "Default-ParticleSpot", hideFlags = HideFlags.DontUnloadUnusedAsset };
        var pixels = new Color[size * size];
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Samples at pixel centres and maps them to -1..1, so the spot is symmetric: x = 0
            // gives -0.96875 and x = 31 gives 0.96875.
            float dx = (x + 0.5f) / size * 2f - 1f, dy = (y + 0.5f) / size * 2f - 1f;
            // 1 in the middle and 0 from the inscribed circle outwards; the clamp keeps the
            // corners, which lie farther than 1 from the middle, from going negative.
            float a = Mathf.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
            // The smoothstep curve: 0.5 stays 0.5 and 0.25 becomes 0.15625, with no slope at
            // either end, so no ring shows at the rim.
            pixels[y * size + x] = new Color(1f, 1f, 1f, a * a * (3f - 2f * a));
        }
        tex.SetPixels(pixels);
        tex.Apply();
        return tex;
    }

    /// <summary>The vertex count of the mesh (four per particle the system may hold, or the particle mesh's count).</summary>
    internal int MeshCapacity => Math.Max(0, _capacity) * Math.Max(0, _shapeVertices);

    public override Bounds bounds
    {
        get
        {
            ParticleSystem? ps = gameObject.GetComponent<ParticleSystem>();
            // With no particles the bounds shrink to a point at the object.
            if (ps == null || ps.particleCount == 0) return new Bounds(transform.position, Vector3.zero);
            bool local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
            Matrix4x4 m = ps.SystemMatrix;
            ReadOnlySpan<Particle> live = ps.Live;
            // Seeded with the first particle rather than the origin, which would otherwise be
            // drawn into the box however far away the particles are.
            var b = new Bounds(local ? m.MultiplyPoint3x4(live[0].position) : live[0].position, Vector3.zero);
            float biggest = 0f;
            foreach (Particle p in live)
            {
                b.Encapsulate(local ? m.MultiplyPoint3x4(p.position) : p.position);
                // A stretched quad keeps its full size as width, so a lengthScale below 1 must not
                // shrink the margin. Size 0.5, lengthScale 2, speed 4 and velocityScale 0.1 give
                // 0.5 * 2 + 0.4 = 1.4.
                biggest = Math.Max(biggest, p.GetCurrentSize(ps) * (renderMode == ParticleSystemRenderMode.Stretch ? Math.Max(1f, lengthScale) : 1f)
                    + (renderMode == ParticleSystemRenderMode.Stretch ? p.totalVelocity.magnitude * velocityScale : 0f));
            }
            // Twice the length of the extents is the diagonal of the mesh's box, which covers its
            // size in whatever way it is turned.
            if (renderMode == ParticleSystemRenderMode.Mesh && IsAlive(mesh)) biggest *= Math.Max(1f, mesh!.bounds.extents.magnitude * 2f);
            b.Expand(biggest);
            return b;
        }
    }

    internal override bool GetDrawData(Camera camera, out Mesh mesh, out Matrix4x4 objectToWorld)
    {
        ParticleSystem? ps = gameObject.GetComponent<ParticleSystem>();
        // Made on first use and assigned before the early returns, since the out parameters need
        // values even when the answer is false.
        _mesh ??= NewMesh();
        mesh = _mesh;
        bool local = ps != null && ps.simulationSpace == ParticleSystemSimulationSpace.Local;
        Matrix4x4 frame = ps != null ? ps.SystemMatrix : transform.localToWorldMatrix;
        // Local particles are carried along by the system's matrix at draw time; world particles
        // already hold world positions and need no further move.
        objectToWorld = local ? frame : Matrix4x4.identity;
        if (ps == null || ps.particleCount == 0 || renderMode == ParticleSystemRenderMode.None) return false;
        // The out parameter hides the property of the same name, hence the explicit this.
        Mesh? particleMesh = renderMode == ParticleSystemRenderMode.Mesh ? this.mesh : null;
        if (renderMode == ParticleSystemRenderMode.Mesh && (!IsAlive(particleMesh) || particleMesh!.vertexCount == 0)) return false;
        // Has to run before the loop below, which relies on the _capacity, _shapeVertices and mesh
        // arrays it sets up.
        EnsureCapacity(ps.maxParticles, particleMesh);

        // Everything below is worked out in the particles' own space.
        Matrix4x4 toParticles = local ? frame.inverse : Matrix4x4.identity;
        Transform cam = camera.transform;
        Vector3 camPos = toParticles.MultiplyPoint3x4(cam.position);
        // Directions go through without translation and are normalized again, because a scaled
        // system would otherwise change their length and with it the size of the quads.
        Vector3 camRight = toParticles.MultiplyVector(cam.right).normalized;
        Vector3 camUp = toParticles.MultiplyVector(cam.up).normalized;
        Vector3 camForward = toParticles.MultiplyVector(cam.forward).normalized;
        Vector3 worldUp = toParticles.MultiplyVector(Vector3.up).normalized;
        Vector3 worldRight = toParticles.MultiplyVector(Vector3.right).normalized;
        Vector3 objRight = toParticles.MultiplyVector(transform.right).normalized;
        Vector3 objUp = toParticles.MultiplyVector(transform.up).normalized;

        ReadOnlySpan<Particle> live = ps.Live;
        // Keeps the writes inside the buffers, which hold _capacity blocks.
        int n = Math.Min(live.Length, _capacity);
        SortInto(live, n, camPos, camForward, camera.orthographic);

        Vector3[] vertices = _mesh.VertexData;
        Color[] colors = _mesh.ColorData;
        Vector2[] uvs = _mesh.UvData;
        TextureSheetAnimationModule sheet = ps.textureSheetAnimation;
        int per = _shapeVertices;
        for (int slot = 0; slot < n; slot++)
        {
            // Later blocks come later in the triangle list, so the particle sorted last lands in
            // front.
            Particle p = live[_order[slot]];
            float size = p.GetCurrentSize(ps);
            Color color = p.GetCurrentColor(ps);
            Rect tile = sheet.enabled ? sheet.FrameRect(p) : new Rect(0f, 0f, 1f, 1f);
            int v = slot * per;
            Vector3 right, up;
            switch (renderMode)
            {
                // Turned by velocity alone: p.rotation has no effect here.
                case ParticleSystemRenderMode.Stretch:
                {
                    Vector3 vel = p.totalVelocity;
                    float speed = vel.magnitude;
                    // A particle at rest has no direction to stretch along, so the camera's up
                    // stands in.
                    Vector3 along = speed > 1e-6f ? vel / speed : camUp;
                    // The width axis is square to both the motion and the view. It vanishes when
                    // the particle moves straight along the view, and the camera's right is used
                    // then.
                    Vector3 across = Vector3.Cross(along, camForward);
                    across = across.sqrMagnitude > 1e-8f ? across.normalized : camRight;
                    right = across * (size * 0.5f);
                    // Half the length, as WriteQuad adds it both ways from the centre. Size 1,
                    // lengthScale 2, speed 5 and velocityScale 0.1 give 1.25, a quad 2.5 long.
                    up = along * ((size * lengthScale + speed * velocityScale) * 0.5f);
                    // A stretched particle trails behind its head.
                    Vector3 head = p.position - up;
                    WriteQuad(vertices, v, head, right, up);
                    break;
                }
                case ParticleSystemRenderMode.Mesh:
                {
                    // The returned turn already includes p.rotation, so the vertices need just
                    // scaling, turning and moving, in that order.
                    Quaternion turn = Facing(p, camPos, camRight, camUp, camForward, worldRight, worldUp, objRight, objUp, out _, out _);
                    for (int k = 0; k < per; k++) vertices[v + k] = p.position + turn * (_meshVertices[k] * size);
                    break;
                }
                default:
                {
                    if (renderMode == ParticleSystemRenderMode.HorizontalBillboard)
                    {
                        right = worldRight;
                        up = toParticles.MultiplyVector(Vector3.forward).normalized;
                    }
                    else if (renderMode == ParticleSystemRenderMode.VerticalBillboard)
                    {
                        up = worldUp;
                        // The view direction with its vertical part removed, so the quad swings
                        // about the upright axis without tipping. Looking straight up or down
                        // leaves nothing, and the camera's right takes over.
                        Vector3 flat = camForward - worldUp * Vector3.Dot(camForward, worldUp);
                        right = flat.sqrMagnitude > 1e-8f ? Vector3.Cross(worldUp, flat.normalized) : camRight;
                    }
                    else
                    {
                        // The axes come back without p.rotation, which is applied below for all
                        // the billboard kinds alike.
                        Facing(p, camPos, camRight, camUp, camForward, worldRight, worldUp, objRight, objUp, out right, out up);
                    }
                    if (p.rotation != 0f)
                    {
                        // Spins both axes about the quad's own normal, so it stays in its plane.
                        // With right on x and up on y the normal is z, and a rotation of 90 takes
                        // right to -y.
                        Vector3 normal = Vector3.Cross(right, up);
                        Quaternion spin = Quaternion.AngleAxis(-p.rotation, normal.sqrMagnitude > 1e-8f ? normal.normalized : camForward);
                        right = spin * right;
                        up = spin * up;
                    }
                    WriteQuad(vertices, v, p.position, right * (size * 0.5f), up * (size * 0.5f));
                    break;
                }
            }
            for (int k = 0; k < per; k++)
            {
                colors[v + k] = color;
                Vector2 baseUv = renderMode == ParticleSystemRenderMode.Mesh ? _meshUv[k] : QuadUv(k);
                // Squeezes the 0..1 coordinates into the tile: for a tile at (0.25, 0.5) sized
                // 0.25 by 0.5, corner (1, 1) becomes (0.5, 1).
                uvs[v + k] = new Vector2(tile.x + baseUv.x * tile.width, tile.y + baseUv.y * tile.height);
            }
        }
        // Blocks past n still have triangles and may hold an earlier draw's corners. Putting them
        // all on one live particle gives them no area, so their old texture coordinates can stay.
        Vector3 rest = live[0].position;
        for (int v = n * per; v < vertices.Length; v++)
        {
            vertices[v] = rest;
            colors[v] = default;
        }
        // The loops write straight into the mesh's arrays, so this comes after the last write.
        _mesh.TakeInPlaceWrites();
        return true;
    }

    /// <summary>The quad's right and up axes (unit length) by <see cref="alignment"/>, and the turn that puts a mesh so.</summary>
    private Quaternion Facing(in Particle p, Vector3 camPos, Vector3 camRight, Vector3 camUp, Vector3 camForward,
        Vector3 worldRight, Vector3 worldUp, Vector3 objRight, Vector3 objUp, out Vector3 right, out Vector3 up)
    {
        // Sets right and up without p.rotation; the returned turn includes it. Quads use the axes
        // and meshes the turn.
        switch (alignment)
        {
            case ParticleSystemRenderSpace.World:
                right = worldRight;
                up = worldUp;
                break;
            case ParticleSystemRenderSpace.Local:
                right = objRight;
                up = objUp;
                break;
            case ParticleSystemRenderSpace.Facing:
            {
                Vector3 fromCam = p.position - camPos;
                // A particle on top of the camera gives no direction, so the view direction is
                // used. The 1e-8 limit is on a squared length, meaning a distance of 0.0001.
                Vector3 forward = fromCam.sqrMagnitude > 1e-8f ? fromCam.normalized : camForward;
                right = Vector3.Cross(camUp, forward);
                right = right.sqrMagnitude > 1e-8f ? right.normalized : camRight;
                // Crossed again from the two final axes, so up is square to the line of sight even
                // where camUp was not.
                up = Vector3.Cross(forward, right).normalized;
                break;
            }
            case ParticleSystemRenderSpace.Velocity:
            {
                Vector3 vel = p.totalVelocity;
                up = vel.sqrMagnitude > 1e-8f ? vel.normalized : camUp;
                right = Vector3.Cross(up, camForward);
                right = right.sqrMagnitude > 1e-8f ? right.normalized : camRight;
                break;
            }
            default:
                right = camRight;
                up = camUp;
                break;
        }
        Vector3 normal = Vector3.Cross(right, up);
        // Takes the mesh's z axis to the normal and its y axis to up; parallel axes have no normal
        // and leave the mesh unturned.
        Quaternion turn = normal.sqrMagnitude > 1e-8f ? Quaternion.LookRotation(normal.normalized, up) : Quaternion.identity;
        // Multiplied on the right, so the spin happens about the mesh's own z axis before it is
        // turned to face.
        if (p.rotation != 0f) turn = turn * Quaternion.AngleAxis(-p.rotation, Vector3.forward);
        return turn;
    }

    /// <summary>Fills <see cref="_order"/> with the draw order of the first <paramref name="n"/> particles.</summary>
    private void SortInto(ReadOnlySpan<Particle> live, int n, Vector3 camPos, Vector3 camForward, bool orthographic)
    {
        if (_order.Length < n)
        {
            _order = new int[n];
            _keys = new float[n];
        }
        // Serves as the finished order when sorting is off, and as the index list that the sort
        // below shuffles along with the keys.
        for (int i = 0; i < n; i++) _order[i] = i;
        if (sortMode == ParticleSystemSortMode.None || n < 2) return;
        for (int i = 0; i < n; i++)
        {
            Particle p = live[i];
            // Keys sort ascending, so a negated value puts the largest first: depths 2 and 5
            // become -2 and -5, and 5 is drawn first. Squared distance ranks the same as distance
            // and saves the root; an orthographic camera ranks by depth along its view instead.
            _keys[i] = sortMode switch
            {
                // Farthest first, so the nearest is drawn last, in front.
                ParticleSystemSortMode.Distance => -(orthographic ? Vector3.Dot(p.position - camPos, camForward) : (p.position - camPos).sqrMagnitude),
                // Youngest first, so the oldest is in front.
                ParticleSystemSortMode.OldestInFront => -p.order,
                _ => p.order,
            };
        }
        // Limited to n because the arrays may be longer. The sort is not stable, so particles with
        // equal keys may come out in either order.
        Array.Sort(_keys, _order, 0, n);
    }

    /// <summary>
    /// Here r and u are half the width and half the height. The corners run lower left, upper left,
    /// upper right, lower right, an order that QuadUv and the triangles in EnsureCapacity depend
    /// on.
    /// </summary>
    private static void WriteQuad(Vector3[] vertices, int v, Vector3 centre, Vector3 r, Vector3 u)
    {
        vertices[v] = centre - r - u;
        vertices[v + 1] = centre - r + u;
        vertices[v + 2] = centre + r + u;
        vertices[v + 3] = centre + r - u;
    }

    private static Vector2 QuadUv(int corner) => corner switch
    {
        0 => new Vector2(0f, 0f),
        1 => new Vector2(0f, 1f),
        2 => new Vector2(1f, 1f),
        _ => new Vector2(1f, 0f),
    };

    private static Mesh NewMesh()
    {
        var mesh = new Mesh { name = "Particles", hideFlags = HideFlags.DontSave };
        mesh.MarkDynamic();
        return mesh;
    }

    private void EnsureCapacity(int particles, Mesh? shape)
    {
        int per = shape != null ? shape.vertexCount : 4;
        // The vertex count is compared as well as the reference, so a mesh refilled with a
        // different number of vertices also causes a rebuild.
        if (particles == _capacity && ReferenceEquals(shape, _shapeMesh) && per == _shapeVertices) return;
        _capacity = particles;
        _shapeMesh = shape;
        _shapeVertices = per;
        int[] shapeTris = shape != null ? shape.triangles : new[] { 0, 1, 2, 0, 2, 3 };
        _meshVertices = shape != null ? shape.vertices : Array.Empty<Vector3>();
        _meshUv = shape != null ? shape.uv : Array.Empty<Vector2>();
        // A mesh without matching texture coordinates gets zeros, which keeps the lookup per
        // vertex in range and samples the tile's corner.
        if (_meshUv.Length != per) _meshUv = new Vector2[per];
        int verts = particles * per;
        var vertices = new Vector3[verts];
        var colors = new Color[verts];
        var uv = new Vector2[verts];
        var tris = new int[particles * shapeTris.Length];
        for (int i = 0; i < particles; i++)
        {
            int v = i * per, t = i * shapeTris.Length;
            // Shifts the shape's indices to the particle's own block: for quads, particle 2 starts
            // at vertex 8 and gets 8, 9, 10, 8, 10, 11.
            for (int k = 0; k < shapeTris.Length; k++) tris[t + k] = v + shapeTris[k];
        }
        _mesh!.Clear();
        // 16-bit indices suffice up to 65535 vertices: 16383 quads need 65532 and fit, 16384 need
        // 65536 and switch to 32 bits.
        _mesh.indexFormat = verts > 65535 ? IndexFormat.UInt32 : IndexFormat.UInt16;
        _mesh.vertices = vertices;
        _mesh.uv = uv;
        _mesh.colors = colors;
        // Set last, when the vertices these indices point to are in place.
        _mesh.triangles = tris;
    }

    internal override void OnLifecycleDestroy()
    {
        base.OnLifecycleDestroy();
        // The mesh belongs to this renderer and goes with it, while the default material is shared
        // and stays. The test also covers a renderer that has not made a mesh yet.
        if (IsAlive(_mesh)) DestroyImmediate(_mesh);
    }
}
