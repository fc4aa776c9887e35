/*
 * Checks draw order without a window by reading back the recorded draws. A test places quads whose
 * names say where they stand, gives them materials with chosen queues, runs one Frame and compares
 * the names drawn by the camera with the expected list. The queue decides first; among transparent
 * draws come sorting layer, then order, then distance. A smaller z is nearer to the camera.
 */
namespace Engine.Tests.Render;

/// <summary>The order in which a camera draws what it sees.</summary>
public sealed class SortingTests : HeadlessTestBase
{
    /// <summary>
    /// Setting renderQueue on the material overrides the queue from the shader's tag, so one shader
    /// serves all the queues tested.
    /// </summary>
    private static Material WithQueue(int queue)
    {
        var m = new Material(Shader.Find("Engine/Color")) { renderQueue = queue };
        return m;
    }

    [Fact]
    public void Opaque_draws_go_front_to_back_then_transparent_ones_back_to_front()
    {
        Camera cam = MakeCamera("cam", orthographic: false);
        Material opaque = WithQueue(RenderQueue.Geometry);
        Material transparent = WithQueue(RenderQueue.Transparent);
        // The quads are created in a mixed order, so creation order cannot produce the expected
        // list.
        Quad("transparent near", new Vector3(0f, 0f, -5f), material: transparent);
        Quad("opaque far", new Vector3(0f, 0f, 5f), material: opaque);
        Quad("transparent far", new Vector3(0f, 0f, 5f), material: transparent);
        Quad("opaque near", new Vector3(0f, 0f, -5f), material: opaque);
        Quad("background", new Vector3(0f, 0f, -8f), material: WithQueue(RenderQueue.Background));

        Frame();

        Assert.Equal(new[] { "background", "opaque near", "opaque far", "transparent far", "transparent near" }, DrawnNames(cam));
    }

    [Fact]
    public void Transparent_draws_sort_by_sorting_layer_and_order_before_distance()
    {
        // Layers sort in the order they were added, after the default one: Default, Back, Front.
        SortingLayer.Add("Back");
        SortingLayer.Add("Front");
        Camera cam = MakeCamera("cam");
        Material sprite = WithQueue(RenderQueue.Transparent);
        // By distance alone this quad at z = 5 would be drawn first and the default layer's at z =
        // -9 last, the reverse of what is expected.
        MeshRenderer a = Quad("front layer", new Vector3(0f, 0f, 5f), material: sprite);
        a.sortingLayerName = "Front";
        MeshRenderer b = Quad("back layer order 5", new Vector3(0f, 0f, -5f), material: sprite);
        b.sortingLayerName = "Back";
        b.sortingOrder = 5;
        // Same layer and depth as the quad before it but created later, so only the lower order
        // can draw it first.
        MeshRenderer c = Quad("back layer order 1", new Vector3(0f, 0f, -5f), material: sprite);
        c.sortingLayerName = "Back";
        c.sortingOrder = 1;
        MeshRenderer d = Quad("default layer", new Vector3(0f, 0f, -9f), material: sprite);

        Frame();

        Assert.Equal(new[] { "default layer", "back layer order 1", "back layer order 5", "front layer" }, DrawnNames(cam));
    }

    [Fact]
    public void A_sorting_group_sorts_its_renderers_together_at_its_own_order()
    {
        Camera cam = MakeCamera("cam");
        Material sprite = WithQueue(RenderQueue.Transparent);
        var groupRoot = new GameObject("group");
        // The group's 10 stands in for its members' orders against outside renderers: -3 and 0
        // would otherwise come before 5. Among themselves the members still sort by their own
        // orders, -3 then 0.
        groupRoot.AddComponent<SortingGroup>().sortingOrder = 10;
        MeshRenderer inA = Quad("in group, order 0", Vector3.zero, material: sprite);
        inA.transform.SetParent(groupRoot.transform);
        MeshRenderer outside = Quad("outside, order 5", Vector3.zero, material: sprite);
        outside.sortingOrder = 5;
        MeshRenderer inB = Quad("in group, order -3", Vector3.zero, material: sprite);
        inB.sortingOrder = -3;
        inB.transform.SetParent(groupRoot.transform);

        Frame();

        Assert.Equal(new[] { "outside, order 5", "in group, order -3", "in group, order 0" }, DrawnNames(cam));
    }

    [Fact]
    public void The_queue_comes_from_the_shader_tag_unless_the_material_sets_one()
    {
        Shader transparent = Shader.Find("Engine/TextureBlended")!;
        var m = new Material(transparent);
        Assert.Equal(RenderQueue.Transparent, m.renderQueue);
        m.renderQueue = 2100;
        Assert.Equal(2100, m.renderQueue);
        // -1 removes the material's own queue, and the shader's tag counts again.
        m.renderQueue = -1;
        Assert.Equal(RenderQueue.Transparent, m.renderQueue);
    }

    [Fact]
    public void More_materials_than_sub_meshes_draw_the_last_sub_mesh_again()
    {
        Camera cam = MakeCamera("cam");
        MeshRenderer r = Quad("quad", Vector3.zero);
        Material second = WithQueue(RenderQueue.Geometry + 1);
        // The quad has one sub-mesh, so the second material has none of its own and draws sub-mesh
        // 0 again. Its later queue puts that draw second.
        r.sharedMaterials = new[] { Primitives.DefaultMaterial, second };

        Frame();

        DrawCommand[] draws = Recorder.DrawsOf(cam).ToArray();
        Assert.Equal(2, draws.Length);
        Assert.All(draws, d => Assert.Equal(0, d.SubMesh));
        Assert.Same(second, draws[1].Material);
    }
}
