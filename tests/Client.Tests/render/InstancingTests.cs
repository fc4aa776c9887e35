/*
 * Checks how trackers are grouped into packages and batches by the instancing manager, and what is
 * drawn from them in each frame. The constructor creates the manager before a test adds props,
 * because a tracker that finds no manager leaves its object drawing itself. Prop builds an object
 * whose tracker registers as it is added, and Frame steps the engine once and returns only that
 * step's draws. The shared _frame counter links the two sides: the draw recorder stamps each entry
 * with it, and Frame filters by it.
 */
using Engine;

namespace Client.Tests.Render;

/// <summary>
/// The instancing manager on a fresh engine with a recording draw: each frame's instanced draws are kept with
/// their material and a copy of their matrices. Tracker objects get a mesh renderer and filter first, as a
/// template would give them.
/// </summary>
public sealed class InstancingTests : IDisposable
{
    private readonly List<(int Frame, Material Mat, Matrix4x4[] Instances)> _draws = new();
    private readonly GPUInstancingMgr _mgr;
    private readonly Mesh _rock = new() { name = "rock", vertices = [Vector3.zero, Vector3.right, Vector3.up], triangles = [0, 1, 2] };
    private readonly Material _stone = new(Shader.Find("Engine/Color")) { name = "stone" };
    private readonly Material _moss = new(Shader.Find("Engine/Color")) { name = "moss" };
    private int _frame;

    public InstancingTests()
    {
        Client.Tests.Core.ClientTestEnvironment.ResetAll();
        _mgr = new GameObject("managers").AddComponent<GPUInstancingMgr>();
        // The matrices are copied because the manager empties and refills its lists from frame to
        // frame, so a kept reference would show later contents. The lambda reads _frame when a
        // draw happens, not when it is assigned.
        Services.DrawInstanced = (_, mat, list, _) => _draws.Add((_frame, mat, list.ToArray()));
    }

    public void Dispose() => Client.Tests.Core.ClientTestEnvironment.ResetAll();

    /// <summary>
    /// The tracker must be added last: it registers inside AddComponent and needs the mesh and
    /// materials by then. With no materials passed, the prop gets _stone.
    /// </summary>
    private GPUInstanceTracker Prop(string name, Vector3 at, params Material[] mats)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<MeshFilter>().sharedMesh = _rock;
        go.AddComponent<MeshRenderer>().sharedMaterials = mats.Length == 0 ? [_stone] : mats;
        return go.AddComponent<GPUInstanceTracker>();
    }

    /// <summary>
    /// The counter goes up before the step so that the draws made during it carry the new number.
    /// _draws itself keeps the entries of earlier frames.
    /// </summary>
    private List<(int Frame, Material Mat, Matrix4x4[] Instances)> Frame()
    {
        _frame++;
        Runtime.Step(0.1f);
        return _draws.Where(d => d.Frame == _frame).ToList();
    }

    [Fact]
    public void One_tracker_makes_one_package_and_draws_one_instance_each_frame_at_its_place_and_its_renderer_is_off()
    {
        GPUInstanceTracker t = Prop("rock0", new Vector3(1, 2, 3));
        // Registration has already happened here, before a frame was stepped. The renderer has to
        // be off by then, or the object would be drawn twice.
        Assert.False(t.GetComponent<MeshRenderer>()!.enabled);
        GPUInstancingMgr.GPUInstancePackage p = Assert.Single(_mgr.Packages);
        // The package name joins the mesh name and the material name with an underscore, so tests
        // can look packages up by it.
        Assert.Equal(("rock_stone", 1, 1), (p.packageName, p.batchCount, p.packageInstanceCount));

        for (int i = 0; i < 3; i++)
        {
            var d = Assert.Single(Frame());
            Assert.Same(_stone, d.Mat);
            Assert.Equal(new Vector3(1, 2, 3), (Vector3)Assert.Single(d.Instances).GetColumn(3));
        }

        // The tracker is not told about the move; the next frame has to pick it up from the
        // transform.
        t.transform.position = new Vector3(5, 0, 0);
        Assert.Equal(new Vector3(5, 0, 0), (Vector3)Frame()[0].Instances[0].GetColumn(3));
    }

    public static TheoryData<string> Moves => new()
    {
        "its own position", "its own rotation", "its own scale", "its parent's position", "its parent's rotation",
        "its grandparent's scale", "a new parent, keeping its world place", "a new parent, keeping its local place",
        "a rect transform in its transform's place, then moved",
    };

    /// <summary>A prop's matrix is kept while it stands still; the frame after it or anything above it moves, the
    /// instance is drawn where it now is (as built from the world values afresh), and its neighbour is untouched.</summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void The_frame_after_a_prop_moves_its_instance_is_drawn_where_it_now_is(string move)
    {
        var grand = new GameObject("grand").transform;
        var parent = new GameObject("parent").transform;
        var other = new GameObject("other").transform;
        parent.SetParent(grand, false);
        grand.position = new Vector3(0, 0, 10);
        other.position = new Vector3(-7, 1, 0);
        other.rotation = Quaternion.Euler(0, 45, 0);
        GPUInstanceTracker moving = Prop("moving", new Vector3(1, 2, 3));
        // Keeping the world place (1, 2, 3) under a grandparent at z = 10 makes the local position
        // (1, 2, -7), so changes higher up visibly move the prop.
        moving.transform.SetParent(parent, true);
        GPUInstanceTracker still = Prop("still", new Vector3(4, 0, 0));
        // The drawn matrix takes the world position and rotation but the local scale. Doubling the
        // grandparent's scale therefore moves the prop to (2, 4, -4) without enlarging it.
        Matrix4x4 Expected(Transform t) => Matrix4x4.TRS(t.position, t.rotation, t.localScale);
        Matrix4x4 stillAt = Expected(still.transform);
        // Two frames are drawn before the move, so the second one already covers a prop that stood
        // still since the last frame.
        for (int i = 0; i < 2; i++)
            Assert.Equal(new[] { Expected(moving.transform), stillAt }, Assert.Single(Frame()).Instances);

        switch (move)
        {
            case "its own position": moving.transform.localPosition = new Vector3(9, 9, 9); break;
            case "its own rotation": moving.transform.localRotation = Quaternion.Euler(0, 90, 0); break;
            case "its own scale": moving.transform.localScale = new Vector3(2, 3, 4); break;
            case "its parent's position": parent.localPosition = new Vector3(0, 5, 0); break;
            case "its parent's rotation": parent.localRotation = Quaternion.Euler(30, 0, 0); break;
            case "its grandparent's scale": grand.localScale = new Vector3(2, 2, 2); break;
            case "a new parent, keeping its world place": moving.transform.SetParent(other, true); break;
            case "a new parent, keeping its local place": moving.transform.SetParent(other, false); break;
            case "a rect transform in its transform's place, then moved":
                // The prop's transform is replaced by the new component, which is why it is read
                // again through moving.transform afterwards. The frame in between shows that the
                // replacement alone keeps the instance in place.
                moving.gameObject.AddComponent<RectTransform>();
                Assert.Equal(Expected(moving.transform), Assert.Single(Frame()).Instances[0]);
                moving.transform.localPosition = new Vector3(-3, 1, 2);
                break;
        }
        // Built afresh from the local values, not from any cache.
        Transform m = moving.transform;
        Matrix4x4 world = Matrix4x4.identity;
        // Walks from the direct parent up to the root and multiplies each ancestor in on the left,
        // so the root's matrix is applied last. The prop's own local position is then carried
        // through the product.
        for (Transform? t = m.parent; t != null; t = t.parent)
            world = Matrix4x4.TRS(t.localPosition, t.localRotation, t.localScale) * world;
        Vector3 position = world.MultiplyPoint3x4(m.localPosition);

        // Instances come in the order of registration: the moving prop is at index 0 and the still
        // one at index 1.
        Matrix4x4[] drawn = Assert.Single(Frame()).Instances;
        Assert.True(((Vector3)drawn[0].GetColumn(3) - position).magnitude < 1e-3f, $"{move}: drawn at {(Vector3)drawn[0].GetColumn(3)}, expected {position}");
        Assert.Equal(Expected(m), drawn[0]);
        Assert.Equal(stillAt, drawn[1]);
    }

    [Theory]
    [InlineData(500, new[] { 500 }, 1)]
    [InlineData(501, new[] { 500, 1 }, 2)]
    [InlineData(1001, new[] { 500, 500, 1 }, 3)]
    public void Trackers_of_one_mesh_and_material_are_cut_into_batches_of_500(int count, int[] sizes, int batches)
    {
        GPUInstanceTracker[] all = Enumerable.Range(0, count).Select(i => Prop("p" + i, new Vector3(i, 0, 0))).ToArray();
        GPUInstancingMgr.GPUInstancePackage p = Assert.Single(_mgr.Packages);
        Assert.Equal(batches, p.batchCount);
        Assert.Equal(batches, p.shaderVariableList.Count);
        Assert.Equal(count, p.packageInstanceCount);
        // Batches fill in registration order. With 1001 trackers the last has index 1000 and lands
        // in batch 1000 / 500 = 2, while index 499 is the last place of batch 0.
        Assert.Equal(batches - 1, all[^1].batchIndex);
        Assert.Equal(0, all[499].batchIndex);

        // Every frame the same batches: the lists are refilled, not grown.
        for (int i = 0; i < 3; i++)
            Assert.Equal(sizes, Frame().Select(d => d.Instances.Length).ToArray());
        // Props stand at x = their index, so the last matrix of the last draw must have x = count
        // - 1. This catches a lost or reordered instance that the sizes alone would not show.
        Assert.Equal(count - 1f, ((Vector3)_draws[^1].Instances[^1].GetColumn(3)).x);
    }

    [Fact]
    public void An_object_with_two_materials_is_drawn_with_each_even_when_its_packages_have_different_batch_counts()
    {
        for (int i = 0; i < 501; i++)
            Prop("s" + i, Vector3.zero);
        GPUInstanceTracker both = Prop("both", new Vector3(0, 9, 0), _stone, _moss);
        // Names and batch indices run parallel, one entry per material. The prop is the 502nd user
        // of stone, so it goes to batch 1 there, but it is the first user of moss and goes to
        // batch 0.
        Assert.Equal(["rock_stone", "rock_moss"], both.packageNames);
        Assert.Equal([1, 0], both.batchIndices);

        for (int i = 0; i < 3; i++)
        {
            var frame = Frame();
            Assert.Equal([500, 2], frame.Where(d => d.Mat == _stone).Select(d => d.Instances.Length).ToArray());
            var moss = Assert.Single(frame, d => d.Mat == _moss);
            Assert.Equal(9f, ((Vector3)Assert.Single(moss.Instances).GetColumn(3)).y);
        }
        // The matrix lists of both packages are empty once the frame is over, so the next one
        // starts from nothing and the instance counts stay the same.
        Assert.All(_mgr.Packages.SelectMany(p => p.worldMats), l => Assert.Empty(l));
    }

    public static TheoryData<string, string> Failures => new()
    {
        { "renderer", "NO MESH RENDERER ATTACHED!!!" },
        { "filter", "NO MESH FILTER ATTACHED!!!" },
        { "mesh", "NO MESH OR NO MATERIAL ASSIGNED!!!" },
        { "materials", "NO MESH OR NO MATERIAL ASSIGNED!!!" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_tracker_that_cannot_register_warns_and_its_object_keeps_drawing_itself(string missing, string text)
    {
        // Each case leaves out exactly one thing: a component, the mesh of the filter, or the
        // material of the renderer. The rest is set up normally, so the warning can only come from
        // the missing part.
        var go = new GameObject("tree7");
        if (missing != "filter")
            go.AddComponent<MeshFilter>().sharedMesh = missing == "mesh" ? null : _rock;
        MeshRenderer? r = missing == "renderer" ? null : go.AddComponent<MeshRenderer>();
        if (r != null && missing != "materials")
            r.sharedMaterial = _stone;
        // Earlier log entries are dropped so that the single warning found below is the tracker's
        // own.
        Debug.Clear();
        go.AddComponent<GPUInstanceTracker>();

        LogEntry w = Assert.Single(Debug.Entries, e => e.Type == LogType.Warning);
        // The warning starts with the object's name and has no separator, as in "tree7NO MESH
        // FILTER ATTACHED!!!".
        Assert.Equal("tree7" + text, w.Text);
        // The renderer has to stay on, since no instance is drawn in its place.
        if (r != null)
            Assert.True(r.enabled);
        Assert.Empty(_mgr.Trackers);
        Assert.Empty(Frame());
    }

    [Fact]
    public void A_tracker_with_its_own_mesh_and_materials_registers_without_touching_a_renderer()
    {
        var go = new GameObject("own");
        // The object is inactive while the tracker is added, which puts off registration until
        // SetActive(true). Without this the tracker would look for its mesh and materials before
        // they are assigned.
        go.SetActive(false);
        var t = go.AddComponent<GPUInstanceTracker>();
        t.mesh = _rock;
        t.mats = [_moss];
        go.SetActive(true);
        Assert.Equal(["rock_moss"], t.packageNames);
        Assert.Same(_moss, Assert.Single(Frame()).Mat);
    }

    [Fact]
    public void The_batch_value_is_set_on_every_batch_of_a_named_package_and_unknown_or_missing_names_are_ignored()
    {
        // 501 props make two stone batches, so the value has to reach two entries and not just the
        // first.
        for (int i = 0; i < 501; i++)
            Prop("s" + i, Vector3.zero);
        Prop("m", Vector3.zero, _moss);
        GPUInstancingMgr.GPUInstancePackage stone = _mgr.FindPackage("rock_stone")!, moss = _mgr.FindPackage("rock_moss")!;

        _mgr.SetMaterialPropertyVariable(["rock_stone", "nothing_here"], "_WindForceDampingFactor", 0.5f);
        // An empty or null list of names changes nothing: the values checked below are still 0.5,
        // not 0.9.
        _mgr.SetMaterialPropertyVariable([], "_WindForceDampingFactor", 0.9f);
        _mgr.SetMaterialPropertyVariable(null, "_WindForceDampingFactor", 0.9f);

        Assert.Equal([0.5f, 0.5f], stone.shaderVariableList);
        Assert.Equal([0.5f, 0.5f], stone.mpb.GetFloatArray("_WindForceDampingFactor"));
        // A package that was not named keeps its starting value of 0, and its property block does
        // not receive the array at all.
        Assert.Equal([0f], moss.shaderVariableList);
        Assert.Null(moss.mpb.GetFloatArray("_WindForceDampingFactor"));
    }

    [Fact]
    public void Destroyed_trackers_leave_at_the_next_frame_and_the_others_keep_their_batches()
    {
        GPUInstanceTracker[] all = Enumerable.Range(0, 502).Select(i => Prop("p" + i, new Vector3(i, 0, 0))).ToArray();
        // One prop is taken from each batch: 500 + 2 becomes 499 + 1. The counts are read only
        // after Frame, since destroyed trackers are dropped during the step.
        Engine.Object.DestroyImmediate(all[3].gameObject);
        Engine.Object.DestroyImmediate(all[501].gameObject);

        Assert.Equal([499, 1], Frame().Select(d => d.Instances.Length).ToArray());
        Assert.Equal(500, _mgr.Trackers.Count);
        GPUInstancingMgr.GPUInstancePackage p = Assert.Single(_mgr.Packages);
        Assert.Equal(500, p.packageInstanceCount);

        // The last batch still has room for one: a new prop joins it, not a new batch.
        Prop("late", Vector3.zero);
        // The free place in the first batch is not filled again: the new prop goes to the last
        // batch, giving 499 and 2.
        Assert.Equal([499, 2], Frame().Select(d => d.Instances.Length).ToArray());
    }

    [Fact]
    public void A_tracker_destroyed_on_its_own_leaves_at_the_next_frame_and_its_object_stays()
    {
        GPUInstanceTracker[] all = Enumerable.Range(0, 3).Select(i => Prop("p" + i, new Vector3(i, 0, 0))).ToArray();
        Assert.Equal(3, Assert.Single(Frame()).Instances.Length);
        // Only the component is destroyed, so the drawn instances go from x = 0, 1, 2 to x = 0, 2
        // while the game object lives on.
        Engine.Object.DestroyImmediate(all[1]);
        Assert.Equal([0f, 2f], Assert.Single(Frame()).Instances.Select(m => m.GetColumn(3).x).ToArray());
        Assert.Equal(2, _mgr.Trackers.Count);
        Assert.False(all[1].gameObject == null);
    }

    [Fact]
    public void Unregistering_the_only_tracker_of_the_last_batch_keeps_the_package_for_the_earlier_ones()
    {
        GPUInstanceTracker[] all = Enumerable.Range(0, 501).Select(i => Prop("p" + i, Vector3.zero)).ToArray();
        // The 501st tracker is alone in batch 1. Once it is gone no draw is made for that batch,
        // not even one with zero instances.
        _mgr.UnRegister(all[500]);
        Assert.Equal([500], Frame().Select(d => d.Instances.Length).ToArray());
        // Unregistering the same tracker again must not lower the count a second time; it stays at
        // 500.
        _mgr.UnRegister(all[500]);
        Assert.Equal(500, Assert.Single(_mgr.Packages).packageInstanceCount);
    }

    [Fact]
    public void Clearing_every_package_draws_nothing_and_leaves_the_taken_renderers_off_while_new_props_register()
    {
        GPUInstanceTracker t = Prop("a", Vector3.zero);
        // Clearing does not give the drawing back to the renderers, so prop "a" is drawn neither
        // way from here on. A prop added later starts a new package.
        _mgr.ClearAllPacakge();
        Assert.Empty(Frame());
        Assert.False(t.GetComponent<MeshRenderer>()!.enabled);

        Prop("b", Vector3.zero, _moss);
        Assert.Same(_moss, Assert.Single(Frame()).Mat);
    }

    [Fact]
    public void Without_a_manager_or_after_it_is_destroyed_a_tracker_keeps_drawing_itself()
    {
        // Destroying the manager's object also clears Instance, so a tracker added later registers
        // nowhere: its renderer stays on and its packageNames stays null.
        Engine.Object.DestroyImmediate(_mgr.gameObject);
        Assert.Null(GPUInstancingMgr.Instance);
        GPUInstanceTracker t = Prop("after", Vector3.zero);
        Assert.True(t.GetComponent<MeshRenderer>()!.enabled);
        Assert.Null(t.packageNames);
    }
}
