/*
 * Pins down how transforms place, parent, order, find and activate objects, mostly against literal
 * results worked out by hand. Node makes the objects and attaches them with their local values
 * kept, so a fresh child starts at its parent's placement. Steps within a test build on each
 * other: a later expectation often depends on the position, order or parent left by an earlier
 * line. Refused requests are checked twice, by the unchanged state and by the logged error.
 */
using Engine;
using Engine.Tests.Math;

namespace Engine.Tests.Core;

public class TransformTests : EngineTestBase
{
    private static Transform Node(string name, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        return go.transform;
    }

    [Fact]
    public void World_placement_goes_through_the_parents()
    {
        Transform parent = Node("parent");
        parent.position = new Vector3(10f, 0f, 0f);
        parent.rotation = Quaternion.Euler(0f, 90f, 0f);
        parent.localScale = new Vector3(2f, 2f, 2f);
        Transform child = Node("child", parent);
        child.localPosition = new Vector3(0f, 0f, 1f);

        // The child's (0, 0, 1) is scaled to (0, 0, 2), turned 90° about y to (2, 0, 0) and moved
        // by the parent's 10 to (12, 0, 0).
        MathAssert.Near(new Vector3(12f, 0f, 0f), child.position);
        MathAssert.Near(Vector3.right, child.forward);
        MathAssert.Near(new Vector3(2f, 2f, 2f), child.lossyScale);
        MathAssert.Near(new Vector3(0f, 0f, 1f), parent.InverseTransformPoint(child.position));
        // A direction is only turned and keeps its length, while the vector on the next line is
        // also scaled by 2. Neither takes in the parent's position.
        MathAssert.Near(Vector3.right, parent.TransformDirection(Vector3.forward));
        MathAssert.Near(new Vector3(2f, 0f, 0f), parent.TransformVector(Vector3.forward));

        child.position = new Vector3(10f, 4f, 0f);
        // The world setter works back through the parent: (10, 4, 0) less (10, 0, 0) is (0, 4, 0),
        // the turn about y leaves it as it is, and halving gives (0, 2, 0).
        MathAssert.Near(new Vector3(0f, 2f, 0f), child.localPosition);
        child.rotation = Quaternion.identity;
        // To stand unturned in the world, the child has to undo its parent's 90°.
        MathAssert.SameRotation(Quaternion.Euler(0f, -90f, 0f), child.localRotation);
        MathAssert.Near(child.localToWorldMatrix.MultiplyPoint(Vector3.zero), child.position);
        MathAssert.Near(Matrix4x4.identity, child.localToWorldMatrix * child.worldToLocalMatrix, 1e-3f);
    }

    [Fact]
    public void SetParent_keeps_world_placement_or_local_placement()
    {
        Transform parent = Node("parent");
        parent.position = new Vector3(5f, 0f, 0f);
        parent.localScale = new Vector3(2f, 1f, 1f);
        parent.rotation = Quaternion.Euler(0f, 0f, 90f);

        Transform keepsWorld = Node("world");
        keepsWorld.position = new Vector3(1f, 2f, 3f);
        keepsWorld.rotation = Quaternion.Euler(0f, 30f, 0f);
        // Without a second argument the world placement is kept, so the parent's move, turn and
        // scale must not show in the position or rotation.
        keepsWorld.SetParent(parent);
        MathAssert.Near(new Vector3(1f, 2f, 3f), keepsWorld.position);
        MathAssert.SameRotation(Quaternion.Euler(0f, 30f, 0f), keepsWorld.rotation);

        Transform keepsLocal = Node("local");
        keepsLocal.localPosition = new Vector3(1f, 0f, 0f);
        keepsLocal.SetParent(parent, false);
        MathAssert.Near(new Vector3(1f, 0f, 0f), keepsLocal.localPosition);
        MathAssert.Near(new Vector3(5f, 2f, 0f), keepsLocal.position); // x scaled by 2, turned 90° about z

        keepsLocal.parent = null; // the property keeps the world placement
        MathAssert.Near(new Vector3(5f, 2f, 0f), keepsLocal.position);
        Assert.Null(keepsLocal.parent);
        Assert.Contains(keepsLocal.gameObject, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    /// <summary>
    /// Both a descendant and the node itself are refused as parents. The node stays a root, as
    /// before the call, and an error is logged instead of an exception being thrown.
    /// </summary>
    [Fact]
    public void Parent_loops_are_refused()
    {
        Transform a = Node("a");
        Transform b = Node("b", a);
        a.SetParent(b);
        Assert.Null(a.parent);
        a.SetParent(a);
        Assert.Null(a.parent);
        Assert.True(Logged(LogType.Error, "inside its tree"));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-90f, 0f, 0f)]
    [InlineData(45f, -45f, 370f)]
    [InlineData(0f, 450f, 0f)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        Transform t = Node("e");
        t.localEulerAngles = new Vector3(x, y, z);
        Vector3 e = t.localEulerAngles;
        // Angles outside the range are wrapped: -90 reads back as 270, 450 as 90 and 370 as 10.
        foreach (float c in new[] { e.x, e.y, e.z }) Assert.InRange(c, 0f, 359.9999f);
        // Compared as rotations because several angle triples describe the same turn, above all
        // with x at 90° up or down, where y and z turn about the same axis.
        MathAssert.SameRotation(Quaternion.Euler(x, y, z), Quaternion.Euler(e));
        t.eulerAngles = new Vector3(x, y, z);
        MathAssert.SameRotation(Quaternion.Euler(x, y, z), t.rotation);
    }

    [Fact]
    public void Children_are_ordered_and_reorderable()
    {
        Transform p = Node("p");
        Transform a = Node("a", p), b = Node("b", p), c = Node("c", p);
        Assert.Equal(new[] { a, b, c }, p.Cast<Transform>());
        Assert.Equal(3, p.childCount);
        Assert.Same(b, p.GetChild(1));
        c.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, p.Cast<Transform>().Select(t => t.name));
        a.SetAsLastSibling();
        Assert.Equal(new[] { "c", "b", "a" }, p.Cast<Transform>().Select(t => t.name));
        // An index past the end is clamped to the last place: c, b, a becomes c, a, b, with b at
        // 2. GetChild is stricter and answers null with an error.
        b.SetSiblingIndex(99);
        Assert.Equal(2, b.GetSiblingIndex());
        Assert.Null(p.GetChild(7));
        Assert.True(Logged(LogType.Error, "out of bounds"));
        p.DetachChildren();
        Assert.Equal(0, p.childCount);
        Assert.Null(a.parent);
    }

    [Fact]
    public void Find_by_relative_path_includes_inactive_children()
    {
        Transform root = Node("root");
        Transform a = Node("a", root);
        Transform b = Node("b", a);
        b.gameObject.SetActive(false);
        Assert.Same(b, root.Find("a/b"));
        Assert.Same(a, root.Find("a"));
        // A name is matched against direct children only; deeper nodes need the whole path, as in
        // "a/b".
        Assert.Null(root.Find("b"));
        Assert.Null(root.Find("a/c"));
        Assert.Same(root, b.root);
        Assert.True(b.IsChildOf(root));
        Assert.False(root.IsChildOf(b));
    }

    [Fact]
    public void Translate_rotate_and_look_at()
    {
        Transform t = Node("m");
        t.rotation = Quaternion.Euler(0f, 90f, 0f);
        // Without a space argument the move follows the node's own axes. Turned 90° about y, its
        // forward is world right, so it lands on (1, 0, 0).
        t.Translate(Vector3.forward);
        MathAssert.Near(Vector3.right, t.position);
        t.Translate(Vector3.forward, Space.World);
        MathAssert.Near(new Vector3(1f, 0f, 1f), t.position);
        t.Rotate(0f, 90f, 0f);
        MathAssert.Near(Vector3.back, t.forward);
        // Turns about the world's x axis, which carries a forward of (0, 0, -1) to (0, 1, 0).
        t.Rotate(Vector3.right, 90f, Space.World);
        MathAssert.Near(Vector3.up, t.forward);
        // The node is still at (1, 0, 1), so the target lies straight along +z.
        t.LookAt(new Vector3(1f, 0f, 5f));
        MathAssert.Near(Vector3.forward, t.forward);
        t.position = Vector3.right;
        t.RotateAround(Vector3.zero, Vector3.up, 90f);
        MathAssert.Near(Vector3.back, t.position);
    }

    [Fact]
    public void Deactivating_a_parent_deactivates_the_tree_in_the_hierarchy()
    {
        Transform p = Node("p");
        Transform c = Node("c", p);
        p.gameObject.SetActive(false);
        // The child's own flag is untouched; only the state worked out through its parents
        // changes. That is why leaving the parent makes it active again without a SetActive call.
        Assert.True(c.gameObject.activeSelf);
        Assert.False(c.gameObject.activeInHierarchy);
        Assert.Null(GameObject.Find("c"));
        c.SetParent(null);
        Assert.True(c.gameObject.activeInHierarchy);
    }
}
