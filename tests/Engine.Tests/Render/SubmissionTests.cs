/*
 * Checks what becomes of draws handed to Graphics between frames: what is copied, which cameras
 * receive them, how long they last and which instances remain. Submitting only queues a draw; the
 * recorder sees it once a camera renders, through Frame or a direct Render call. Tests therefore
 * submit first, render next and then inspect the recorded commands of one camera.
 */
namespace Engine.Tests.Render;

/// <summary>Draws submitted through Graphics for the frame's cameras.</summary>
public sealed class SubmissionTests : HeadlessTestBase
{
    private static readonly Mesh QuadMesh = Primitives.GetMesh(PrimitiveType.Quad);

    [Fact]
    public void The_block_and_the_matrices_are_taken_when_submitted_not_when_drawn()
    {
        Camera cam = MakeCamera("cam");
        var block = new MaterialPropertyBlock();
        block.SetVectorArray("_Color", new[] { new Vector4(1f, 0f, 0f, 1f), new Vector4(0f, 1f, 0f, 1f) });
        block.SetFloatArray("_WaterSwitch", new[] { 1f, 0f });
        var matrices = new[] { Matrix4x4.Translate(new Vector3(1f, 0f, 0f)), Matrix4x4.Translate(new Vector3(2f, 0f, 0f)) };

        // Both the block and the array are changed before the frame renders, so the first draw
        // comes out right only if its values were copied here.
        Graphics.DrawMeshInstanced(QuadMesh, 0, Primitives.DefaultMaterial, matrices, 2, block);
        // The caller reuses its block and array for the next draw before the frame renders.
        block.Clear();
        block.SetVectorArray("_Color", new[] { new Vector4(0f, 0f, 1f, 1f) });
        // (Still in the camera's view, which leaves out instances outside it.)
        matrices[0] = Matrix4x4.Translate(new Vector3(-1f, 0f, 0f));
        // The array still holds two matrices, but the count of 1 takes only the first.
        Graphics.DrawMeshInstanced(QuadMesh, 0, Primitives.DefaultMaterial, matrices, 1, block);
        Frame();

        DrawCommand[] draws = Recorder.DrawsOf(cam).ToArray();
        Assert.Equal(2, draws.Length);
        Assert.Equal(2, draws[0].InstanceCount);
        // A kept reference to the array would give x = -1 here, the value written for the second
        // draw.
        Assert.Equal(new Vector3(1f, 0f, 0f), draws[0].Instances![0].MultiplyPoint(Vector3.zero));
        // The reused block ends up with a single colour, so a second entry can only come from a
        // copy made at submission.
        Assert.Equal(new Vector4(0f, 1f, 0f, 1f), draws[0].Properties!.GetVectorArray("_Color")![1]);
        Assert.Equal(new[] { 1f, 0f }, draws[0].Properties!.GetFloatArray("_WaterSwitch"));
        Assert.Equal(1, draws[1].InstanceCount);
        Assert.Equal(new Vector3(-1f, 0f, 0f), draws[1].Instances![0].MultiplyPoint(Vector3.zero));
        Assert.Single(draws[1].Properties!.GetVectorArray("_Color")!);
        Assert.Contains("INSTANCING_ON", draws[0].Keywords);
    }

    [Fact]
    public void A_submission_is_drawn_in_every_camera_of_its_frame_and_then_dropped()
    {
        Camera a = MakeCamera("a");
        Camera b = MakeCamera("b", depth: 1f);
        // Mask 1 has only the bit of layer 0, which shuts out the submission on layer 8.
        Camera onlyDefault = MakeCamera("default layer only", depth: 2f, cullingMask: 1);
        Graphics.DrawMeshInstanced(QuadMesh, 0, Primitives.DefaultMaterial, new[] { Matrix4x4.identity }, layer: 0);
        Graphics.DrawMeshInstanced(QuadMesh, 0, Primitives.DefaultMaterial, new[] { Matrix4x4.identity }, layer: 8);
        // Naming a camera limits the draw to it. The totals are therefore 2 for a, 3 for b with
        // its own draw, and 1 for the camera that sees layer 0 alone.
        Graphics.DrawMesh(QuadMesh, Matrix4x4.identity, Primitives.DefaultMaterial, 0, b);

        Frame();
        Assert.Equal(2, Recorder.DrawsOf(a).Count());
        Assert.Equal(3, Recorder.DrawsOf(b).Count());
        Assert.Single(Recorder.DrawsOf(onlyDefault));

        // Nothing is submitted before the second frame, so a draw recorded now would be a leftover
        // from the first.
        Recorder.Clear();
        Frame();
        Assert.Empty(Recorder.Draws);
    }

    [Fact]
    public void A_camera_rendered_on_demand_before_the_render_phase_also_draws_the_submissions()
    {
        Camera onDemand = MakeCamera("on demand");
        // Disabled, so the one draw comes from the explicit Render call; no Frame runs in this
        // test.
        onDemand.enabled = false;
        Graphics.DrawMeshInstanced(QuadMesh, 0, Primitives.DefaultMaterial, new[] { Matrix4x4.identity });
        onDemand.Render();
        Assert.Single(Recorder.DrawsOf(onDemand));
    }

    /// <summary>
    /// A count above the number of matrices is cut down to it (5 with 3 given draws 3), -1 means
    /// all of them, and a smaller count is kept.
    /// </summary>
    [Theory]
    [InlineData(3, 5, 3)]
    [InlineData(2, -1, 2)]
    [InlineData(4, 1, 1)]
    public void The_count_is_capped_by_the_matrices_given(int given, int count, int expected)
    {
        Camera cam = MakeCamera("cam");
        var matrices = Enumerable.Repeat(Matrix4x4.identity, given).ToArray();
        Graphics.DrawMeshInstanced(QuadMesh, 0, Primitives.DefaultMaterial, matrices, count);
        Frame();
        Assert.Equal(expected, Recorder.DrawsOf(cam).Single().InstanceCount);
    }

    /// <summary>
    /// A camera leaves out of an instanced draw the instances outside its view when the shader says its vertices stay
    /// in the mesh's bounds (the built-in ones do), and draws all of them otherwise; a draw with none in view is not
    /// made. The instances 1 and 3 stand in front of the camera, 0 and 2 far beside it.
    /// </summary>
    [Theory]
    [InlineData("Engine/Color", new[] { 0, 1, 2, 3 }, new[] { 1, 3 })]
    [InlineData("Engine/Color", new[] { 0, 2 }, new int[0])]
    [InlineData("Engine/Color", new[] { 1, 3 }, new[] { 0, 1 })]
    [InlineData(null, new[] { 0, 1, 2, 3 }, new[] { 0, 1, 2, 3 })]
    public void Instances_outside_the_view_are_left_out_when_the_shader_keeps_to_the_mesh_bounds(string? builtin, int[] placed, int[] drawn)
    {
        Camera cam = MakeCamera("cam");
        // The null case takes the built-in source under another name and strips its InstanceBounds
        // tag. The shader then no longer promises that vertices stay inside the mesh's bounds, so
        // no instance may be left out.
        Shader shader = builtin != null
            ? Shader.Find(builtin)!
            : Shader.Create(BuiltinShaders.Source("Engine/Color")!.Replace("Engine/Color", "Tests/Moved").Replace(" InstanceBounds=Mesh", ""))!;
        Vector3[] spots = { new(500f, 0f, 0f), new(0f, 0f, 5f), new(-500f, 0f, 0f), new(1f, 0f, 5f) };
        // "placed" holds indices into spots, while "drawn" holds indices into this new array:
        // placing 1 and 3 puts them at 0 and 1, so { 0, 1 } is expected.
        Matrix4x4[] matrices = placed.Select(i => Matrix4x4.Translate(spots[i])).ToArray();
        Graphics.DrawMeshInstanced(QuadMesh, 0, new Material(shader), matrices);
        Frame();

        // Also fails if the camera made more than one draw; null means it made none.
        DrawCommand? draw = Recorder.DrawsOf(cam).SingleOrDefault();
        if (drawn.Length == 0)
        {
            Assert.Null(draw);
            return;
        }
        Assert.NotNull(draw);
        Assert.Equal(drawn.Length, draw!.InstanceCount);
        Assert.Equal(matrices.Length, draw.Instances!.Length);
        // Instances keeps all the matrices, and the first PickCount entries of Picks say which are
        // drawn: 1 and 3 of four in the first case. Null Picks stands for all of them, hence the
        // plain range as fallback.
        Assert.Equal(drawn, draw.Picks?.Take(draw.PickCount).ToArray() ?? Enumerable.Range(0, matrices.Length).ToArray());
    }

    [Fact]
    public void Bad_submissions_are_refused_with_an_error()
    {
        // With a camera present, an empty recording shows that the draws were refused, not that
        // nobody looked.
        MakeCamera("cam");
        // The quad's only sub-mesh is 0, so 1 is out of range. The next two calls lack a mesh and
        // a material, and each of the three logs one error.
        Graphics.DrawMeshInstanced(QuadMesh, 1, Primitives.DefaultMaterial, new[] { Matrix4x4.identity });
        Graphics.DrawMeshInstanced(null!, 0, Primitives.DefaultMaterial, new[] { Matrix4x4.identity });
        Graphics.DrawMesh(QuadMesh, Matrix4x4.identity, null!, 0);
        Frame();
        Assert.Empty(Recorder.Draws);
        Assert.Equal(3, Debug.Entries.Count(e => e.Type == LogType.Error));
    }
}
