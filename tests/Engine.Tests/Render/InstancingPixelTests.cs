namespace Engine.Tests.Render;

/// <summary>Instanced drawing with per-instance arrays, and a half-float texture read in the vertex stage.</summary>
public sealed class InstancingPixelTests : WindowTestBase
{
    private const string InstanceColorShader = @"@shader Tests/InstanceColor
@property _Color color = (1, 1, 1, 1)
@cull off
@common
VARYING vec4 v_color;
@vertex
layout(location = 12) in vec4 _Color;
void main() { v_color = _Color; gl_Position = ObjectToClipPos(a_position); }
@fragment
void main() { FragColor = v_color; }
";

    // The same, saying its vertices stay inside the mesh's bounds: the camera leaves out the instances it cannot see.
    private static readonly string CulledColorShader =
        InstanceColorShader.Replace("Tests/InstanceColor", "Tests/InstanceColorCulled").Replace("@cull off", "@tags InstanceBounds=Mesh\n@cull off");

    private const string OffsetShader = @"@shader Tests/TextureOffset
@property _Offsets texture = black
@vertex
uniform sampler2D _Offsets;
void main()
{
    vec4 o = texelFetch(_Offsets, ivec2(1, 0), 0);
    gl_Position = u_MatrixVP * vec4(ObjectToWorldPos(a_position) + vec3(o.x, o.y, 0.0), 1.0);
}
@fragment
void main() { FragColor = vec4(1.0, 1.0, 0.0, 1.0); }
";

    public InstancingPixelTests(WindowFixture window) : base(window)
    {
    }

    [WindowFact]
    public void Each_instance_is_placed_by_its_own_matrix_and_coloured_by_its_own_element()
    {
        Camera cam = MakeCamera(orthographic: true);
        cam.enabled = true;
        var material = new Material(CompileShader(InstanceColorShader));
        var block = new MaterialPropertyBlock();
        block.SetVectorArray("_Color", new[] { new Vector4(1f, 0f, 0f, 1f), new Vector4(0f, 0f, 1f, 1f) });
        Matrix4x4[] matrices =
        {
            Matrix4x4.TRS(new Vector3(-0.5f, 0.5f, 0f), Quaternion.identity, Vector3.one * 0.5f),
            Matrix4x4.TRS(new Vector3(0.5f, -0.5f, 0f), Quaternion.identity, Vector3.one * 0.5f),
        };

        Graphics.DrawMeshInstanced(Primitives.GetMesh(PrimitiveType.Quad), 0, material, matrices, 2, block);
        Runtime.Step(0.1f);
        Color32[] px = Read(cam.targetTexture!);

        // 64 pixels span 2 units: (-0.5, 0.5) is pixel (16, 48), (0.5, -0.5) is pixel (48, 16).
        AssertColor(Color.red, At(px, 64, 16, 48), where: "first instance");
        AssertColor(Color.blue, At(px, 64, 48, 16), where: "second instance");
        AssertColor(Color.black, At(px, 64, 32, 32), where: "between the instances");
        AssertColor(Color.black, At(px, 64, 16, 16), where: "where neither is");
    }

    /// <summary>
    /// The window's device reuses the copies a submission makes from frame to frame, and a block refilled with arrays
    /// of the same length refills them in place: two draws of one frame from one block refilled between them, in two
    /// frames in a row (the second clearing and refilling the block as a per-frame caller does), each show their own.
    /// </summary>
    [WindowFact]
    public void Draws_from_one_block_refilled_between_them_keep_their_own_values_frame_after_frame()
    {
        Camera cam = MakeCamera(orthographic: true);
        cam.enabled = true;
        var material = new Material(CompileShader(InstanceColorShader));
        var block = new MaterialPropertyBlock();
        Mesh quad = Primitives.GetMesh(PrimitiveType.Quad);
        Matrix4x4 At2(float x, float y) => Matrix4x4.TRS(new Vector3(x, y, 0f), Quaternion.identity, Vector3.one * 0.5f);
        var matrices = new List<Matrix4x4>();
        Color[][] frames =
        {
            new[] { Color.red, Color.blue, Color.green, Color.yellow },
            new[] { Color.yellow, Color.green, Color.blue, Color.red },
        };
        foreach (Color[] c in frames)
        {
            block.Clear();
            block.SetVectorArray("_Color", new List<Vector4> { c[0], c[1] });
            matrices.Clear();
            matrices.AddRange(new[] { At2(-0.5f, 0.5f), At2(0.5f, -0.5f) });
            Graphics.DrawMeshInstanced(quad, 0, material, matrices, block);
            block.SetVectorArray("_Color", new List<Vector4> { c[2], c[3] });
            matrices[0] = At2(-0.5f, -0.5f);
            matrices[1] = At2(0.5f, 0.5f);
            Graphics.DrawMeshInstanced(quad, 0, material, matrices, block);
            Runtime.Step(0.1f);
            Color32[] px = Read(cam.targetTexture!);
            AssertColor(c[0], At(px, 64, 16, 48), where: "first draw, first instance");
            AssertColor(c[1], At(px, 64, 48, 16), where: "first draw, second instance");
            AssertColor(c[2], At(px, 64, 16, 16), where: "second draw, first instance");
            AssertColor(c[3], At(px, 64, 48, 48), where: "second draw, second instance");
        }
    }

    /// <summary>
    /// Instances outside the view are left out of the draw; those drawn keep their own matrices and elements of the
    /// arrays, also behind left-out ones and where an array is shorter than the instances (the rest take zero).
    /// </summary>
    [WindowFact]
    public void Instances_left_out_of_view_leave_each_drawn_one_its_own_values()
    {
        Camera cam = MakeCamera(orthographic: true);
        cam.enabled = true;
        var material = new Material(CompileShader(CulledColorShader));
        Matrix4x4 At2(float x, float y) => Matrix4x4.TRS(new Vector3(x, y, 0f), Quaternion.identity, Vector3.one * 0.5f);
        var block = new MaterialPropertyBlock();
        block.SetVectorArray("_Color", new[]
        {
            new Vector4(1f, 1f, 1f, 1f), new Vector4(1f, 0f, 0f, 1f), new Vector4(1f, 1f, 1f, 1f), new Vector4(0f, 0f, 1f, 1f),
            new Vector4(0f, 1f, 0f, 1f),
        });
        Matrix4x4[] matrices = { At2(-9f, 0.5f), At2(-0.5f, 0.5f), At2(0.5f, 9f), At2(0.5f, -0.5f), At2(0.5f, 0.5f), At2(-0.5f, -0.5f) };

        Graphics.DrawMeshInstanced(Primitives.GetMesh(PrimitiveType.Quad), 0, material, matrices, 6, block);
        Runtime.Step(0.1f);
        Color32[] px = Read(cam.targetTexture!);

        AssertColor(Color.red, At(px, 64, 16, 48), where: "the second instance, behind one left out");
        AssertColor(Color.blue, At(px, 64, 48, 16), where: "the fourth instance, behind two left out");
        AssertColor(Color.green, At(px, 64, 48, 48), where: "the fifth instance");
        AssertColor(Color.clear, At(px, 64, 16, 16), where: "the sixth instance, past the end of the array");
    }

    [WindowFact]
    public void A_plain_draw_feeds_an_instance_input_with_the_material_value()
    {
        Camera cam = MakeCamera(orthographic: true);
        var material = new Material(CompileShader(InstanceColorShader));
        material.SetColor("_Color", Color.green);
        Quad("quad", material, Vector3.zero);

        cam.Render();

        AssertColor(Color.green, At(Read(cam.targetTexture!), 64, 32, 32));
    }

    [WindowFact]
    public void A_half_float_texture_is_read_exactly_in_the_vertex_stage()
    {
        Camera cam = MakeCamera(orthographic: true);
        var offsets = new Texture2D(2, 1, TextureFormat.RGBAHalf, false, true) { filterMode = FilterMode.Point };
        var raw = new byte[16];
        void Half(int offset, float v) => BitConverter.TryWriteBytes(raw.AsSpan(offset), BitConverter.HalfToUInt16Bits((Half)v));
        Half(0, 9f);
        Half(8, 0.625f);
        Half(10, -0.5f);
        Assert.True(offsets.LoadRawTextureData(raw));
        offsets.Apply(false, true);
        var material = new Material(CompileShader(OffsetShader));
        material.SetTexture("_Offsets", offsets);
        Quad("moved", material, Vector3.zero, scale: 0.25f);

        cam.Render();
        Color32[] px = Read(cam.targetTexture!);

        // Texel (1, 0) moves the quad by (0.625, -0.5): from the centre to pixel (52, 16).
        AssertColor(new Color(1f, 1f, 0f, 1f), At(px, 64, 52, 16), tolerance: 0, where: "moved quad");
        AssertColor(Color.black, At(px, 64, 32, 32), where: "where it was");
        Assert.False(offsets.isReadable);
    }
}
