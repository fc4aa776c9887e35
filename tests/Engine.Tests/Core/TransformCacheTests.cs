/*
 * Checks that a transform's cached world values never outlive the local values they were computed
 * from. A test builds a Tree, reads it through ReadAll so that the caches are filled, makes a
 * change, and then compares the world values with Reference and ReferenceRotation, which walk up
 * the parents using local values alone. The order matters: without the first read a change would
 * meet no filled cache, and a missed invalidation could pass unnoticed. Further tests cover the
 * version counter, copied trees and rectangles that depend on their parent's size.
 */
using Engine;
using Engine.Tests.Math;

namespace Engine.Tests.Core;

/// <summary>
/// The world values are cached. Each case reads every world value of a small tree (so every cache is fresh), then
/// changes something, and every node must then answer what the chain of local values gives, computed afresh.
/// </summary>
public class TransformCacheTests : EngineTestBase
{
    /// <summary>
    /// A chain root &gt; arm &gt; hand &gt; finger, with other as a separate root that serves as a
    /// new parent or as an unrelated bystander. The turns and uneven scales differ from node to
    /// node, so matrices multiplied in the wrong order give visibly different results.
    /// </summary>
    private sealed class Tree
    {
        public readonly Transform Root, Arm, Hand, Finger, Other;

        public Tree()
        {
            Root = Node("root", null, new Vector3(1f, 2f, 3f), Quaternion.Euler(0f, 30f, 0f), new Vector3(2f, 2f, 2f));
            Arm = Node("arm", Root, new Vector3(0f, 1f, 0f), Quaternion.Euler(10f, 0f, 0f), new Vector3(1f, 3f, 1f));
            Hand = Node("hand", Arm, new Vector3(0f, 0f, 2f), Quaternion.Euler(0f, 0f, 45f), Vector3.one);
            Finger = Node("finger", Hand, new Vector3(0.5f, 0f, 0f), Quaternion.identity, new Vector3(0.5f, 0.5f, 0.5f));
            Other = Node("other", null, new Vector3(-4f, 0f, 1f), Quaternion.Euler(0f, -60f, 20f), new Vector3(1f, 1f, 4f));
        }

        /// <summary>
        /// Parents stand before their children, so a loop over this array has read a node's
        /// ancestors before the node itself. The nodes are held by reference and stay listed after
        /// being reparented or destroyed.
        /// </summary>
        public Transform[] All => new[] { Root, Arm, Hand, Finger, Other };

        private static Transform Node(string name, Transform? parent, Vector3 p, Quaternion r, Vector3 s)
        {
            var t = new GameObject(name).transform;
            // Passing false leaves the local values alone; the three assignments that follow are
            // then relative to this parent.
            if (parent != null) t.SetParent(parent, false);
            t.localPosition = p;
            t.localRotation = r;
            t.localScale = s;
            return t;
        }
    }

    /// <summary>The world matrix from the local values, without any cache.</summary>
    private static Matrix4x4 Reference(Transform t)
    {
        Matrix4x4 m = Matrix4x4.TRS(t.localPosition, t.localRotation, t.localScale);
        // The parent's matrix stands on the left, so a point passes through the node's own values
        // first and then through each ancestor's, up to the root, where the recursion ends.
        return t.parent == null ? m : Reference(t.parent) * m;
    }

    /// <summary>
    /// Rotation is multiplied separately because uneven scales above a turned child put shear into
    /// the matrix, and a rotation can't be read straight back from that.
    /// </summary>
    private static Quaternion ReferenceRotation(Transform t) =>
        t.parent == null ? t.localRotation : ReferenceRotation(t.parent) * t.localRotation;

    /// <summary>
    /// The results are thrown away on purpose: reading the properties is what fills the caches.
    /// Dropping one of these reads would leave that value untested as a cached one.
    /// </summary>
    private static void ReadAll(Tree tree)
    {
        foreach (Transform t in tree.All)
        {
            _ = t.localToWorldMatrix;
            _ = t.worldToLocalMatrix;
            _ = t.position;
            _ = t.rotation;
            _ = t.lossyScale;
        }
    }

    private static void AssertFresh(Tree tree)
    {
        foreach (Transform t in tree.All)
        {
            Matrix4x4 expected = Reference(t);
            MathAssert.Near(expected, t.localToWorldMatrix, 1e-3f);
            MathAssert.Near(expected.inverse, t.worldToLocalMatrix, 1e-3f);
            // The local origin taken through the matrix is the node's world position; the
            // off-centre point two lines below also brings in turn and scale.
            MathAssert.Near(expected.MultiplyPoint3x4(Vector3.zero), t.position, 1e-3f);
            MathAssert.SameRotation(ReferenceRotation(t), t.rotation, 0.05f);
            MathAssert.Near(expected.MultiplyPoint3x4(new Vector3(1f, -2f, 0.5f)), t.TransformPoint(1f, -2f, 0.5f), 1e-3f);
        }
    }

    /// <summary>
    /// Each name needs a case of the same spelling in Apply. The switch has no default, so an
    /// unmatched name would leave the tree unchanged.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "root moves", "root turns", "root scales", "arm moves", "hand turns", "world position of the hand",
        "world rotation of the arm", "reparent keeping world", "reparent keeping local", "unparent", "rotate around",
        "translate", "detach children", "destroy the arm",
    };

    private static void Apply(Tree tree, string change)
    {
        switch (change)
        {
            case "root moves": tree.Root.localPosition += new Vector3(5f, 0f, -1f); break;
            case "root turns": tree.Root.localRotation = Quaternion.Euler(20f, 100f, 0f); break;
            case "root scales": tree.Root.localScale = new Vector3(1f, 0.5f, 3f); break;
            case "arm moves": tree.Arm.localPosition = new Vector3(2f, 0f, 0f); break;
            case "hand turns": tree.Hand.Rotate(0f, 45f, 0f); break;
            case "world position of the hand": tree.Hand.position = new Vector3(9f, 9f, 9f); break;
            case "world rotation of the arm": tree.Arm.rotation = Quaternion.Euler(0f, 0f, 80f); break;
            // The local values are rewritten here so that the hand stays put. AssertFresh compares
            // against those new local values; it does not check that the placement was kept.
            case "reparent keeping world": tree.Hand.SetParent(tree.Other, true); break;
            case "reparent keeping local": tree.Hand.SetParent(tree.Other, false); break;
            case "unparent": tree.Arm.SetParent(null); break;
            case "rotate around": tree.Root.RotateAround(Vector3.zero, Vector3.up, 33f); break;
            case "translate": tree.Arm.Translate(1f, 2f, 3f); break;
            case "detach children": tree.Arm.DetachChildren(); break;
            // The tree still refers to the arm after this, so AssertFresh goes on reading it.
            // Moving the root afterwards changes a former ancestor of the destroyed node.
            case "destroy the arm":
                Object.DestroyImmediate(tree.Arm.gameObject);
                tree.Root.localPosition = Vector3.zero;
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void World_values_read_right_after_a_change_follow_it(string change)
    {
        var tree = new Tree();
        ReadAll(tree);
        Apply(tree, change);
        AssertFresh(tree);
        // and again after a second change on top of fresh caches
        ReadAll(tree);
        // Some cases have moved the hand under other, so both roots are changed to reach every
        // node that still hangs below one of them.
        tree.Root.localPosition += Vector3.one;
        tree.Other.localRotation = Quaternion.Euler(5f, 5f, 5f);
        AssertFresh(tree);
    }

    /// <summary>
    /// Leaves the finger stale across three changes, with its parent chain partly refreshed in
    /// between. Its next read must take in the arm's scale, the root's move and the root's turn
    /// together.
    /// </summary>
    [Fact]
    public void A_descendant_read_first_after_several_changes_up_the_chain_sees_all_of_them()
    {
        var tree = new Tree();
        ReadAll(tree);
        tree.Arm.localScale = new Vector3(2f, 2f, 2f);
        tree.Root.localPosition = new Vector3(-3f, 0f, 0f);
        _ = tree.Arm.position; // refreshes the arm, not what is under it
        tree.Root.localRotation = Quaternion.Euler(0f, 90f, 0f);
        // This has to come before AssertFresh, which reads from the root downwards and would
        // refresh the ancestors first.
        MathAssert.Near(Reference(tree.Finger), tree.Finger.localToWorldMatrix, 1e-3f);
        AssertFresh(tree);
    }

    /// <summary>
    /// Reading a value or moving an unrelated tree must leave the version alone, while a moved
    /// ancestor or a new parent must change it. Only equality is compared, so the size of the step
    /// is free.
    /// </summary>
    [Fact]
    public void The_world_version_changes_when_an_ancestor_moves_and_not_otherwise()
    {
        var tree = new Tree();
        ReadAll(tree);
        int seen = tree.Finger.WorldVersion;
        _ = tree.Finger.position;
        tree.Other.localPosition = Vector3.zero;
        Assert.Equal(seen, tree.Finger.WorldVersion);
        tree.Root.localPosition = Vector3.zero;
        Assert.NotEqual(seen, tree.Finger.WorldVersion);
        seen = tree.Finger.WorldVersion;
        _ = tree.Finger.position;
        // Other was a bystander above, and from here on it is an ancestor of the finger.
        tree.Hand.SetParent(tree.Other, false);
        Assert.NotEqual(seen, tree.Finger.WorldVersion);
    }

    /// <summary>
    /// The source has full caches when it is copied, so a copy that kept answering with the
    /// source's world values would differ from its own local chain. The last check confirms that
    /// moving the copy left the source correct.
    /// </summary>
    [Fact]
    public void A_copy_of_a_tree_is_placed_where_its_own_values_say()
    {
        var tree = new Tree();
        ReadAll(tree);
        GameObject copy = Object.Instantiate(tree.Root.gameObject);
        copy.transform.localPosition = new Vector3(0f, 7f, 0f);
        Transform finger = copy.transform.Find("arm/hand/finger")!;
        MathAssert.Near(Reference(finger), finger.localToWorldMatrix, 1e-3f);
        AssertFresh(tree);
    }

    [Fact]
    public void A_rect_child_follows_a_change_of_its_parents_rectangle()
    {
        var canvas = new GameObject("canvas", typeof(RectTransform));
        var panel = new GameObject("panel", typeof(RectTransform));
        var label = new GameObject("label", typeof(RectTransform));
        var rc = (RectTransform)canvas.transform;
        var rp = (RectTransform)panel.transform;
        var rl = (RectTransform)label.transform;
        rp.SetParent(rc, false);
        rl.SetParent(rp, false);
        rc.sizeDelta = new Vector2(800f, 600f);
        // Anchors from corner to corner with no extra size make the panel's rectangle equal to the
        // canvas's, so a canvas resize reaches the label through the panel.
        rp.anchorMin = Vector2.zero;
        rp.anchorMax = Vector2.one;
        rp.sizeDelta = Vector2.zero;
        rl.anchorMin = rl.anchorMax = new Vector2(1f, 1f);
        rl.anchoredPosition = new Vector2(-10f, -10f);
        // The 800 by 600 canvas is centred on the origin, so its upper right corner is (400, 300);
        // 10 less on each axis gives (390, 290). This read also fills the cache before the resize.
        MathAssert.Near(new Vector3(390f, 290f, 0f), rl.position);

        rc.sizeDelta = new Vector2(400f, 200f); // the grandparent's rectangle shrinks: the label's corner moves
        MathAssert.Near(new Vector3(190f, 90f, 0f), rl.position);
        // Pulls the panel's right edge in by 100, from x 200 to 100, so the label goes from x 190
        // to 90 while y stays.
        rp.offsetMax = new Vector2(-100f, 0f);
        MathAssert.Near(new Vector3(90f, 90f, 0f), rl.position);
        rp.pivot = Vector2.zero;
        MathAssert.Near(Reference(rl), rl.localToWorldMatrix, 1e-3f);
    }
}
