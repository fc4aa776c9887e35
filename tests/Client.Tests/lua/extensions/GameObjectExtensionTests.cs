/*
 * Runs the GameObject extension members from Lua against a small scene tree and compares the
 * results with the C# objects. The constructor builds the tree, gives cameras to a and a1, and
 * publishes most of the nodes as globals. Tests then look up nodes and components, change layers,
 * toggle activity, and create or move objects. Expected indices and counts depend on the order and
 * the active state set up in the constructor, so a change there shifts them.
 */
using Engine;

namespace Client.Tests.Lua.Extensions;

/// <summary>The scene-object members over a small tree: root → a (active), b (inactive), c (active), d (active); a → a1.</summary>
public sealed class GameObjectExtensionTests : IDisposable
{
    private readonly ExtensionHost _h = new();
    private readonly GameObject _root = new("root");
    private readonly GameObject _a = new("a"), _b = new("b"), _c = new("c"), _d = new("d"), _a1 = new("a1");

    public GameObjectExtensionTests()
    {
        // The array order fixes the sibling order, which the index lookups rely on.
        foreach (GameObject child in new[] { _a, _b, _c, _d })
            child.transform.SetParent(_root.transform, false);
        _a1.transform.SetParent(_a.transform, false);
        // With b inactive, d has index 2 among the active children instead of 3, and a recursive
        // layer change has a node to skip.
        _b.SetActive(false);
        // The root has no camera itself, so a search from it must go down to find one, while a
        // search upwards from a1 meets two.
        _a.AddComponent<Camera>();
        _a1.AddComponent<Camera>();
        _h.Global("root", _root);
        _h.Global("a", _a);
        _h.Global("b", _b);
        _h.Global("d", _d);
        _h.Global("a1", _a1);
        Debug.Clear();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// An inactive b gives 0, not the 1 that counting the active siblings before it would give, and
    /// a root without a parent gives nil. A path that is not found is an ordinary nil here, with no
    /// error logged.
    /// </summary>
    [Theory]
    [InlineData("root:FindChildKelmot('a/zz') == nil", true)]
    [InlineData("root:ContainChild('a/a1')", true)]
    [InlineData("root:ContainChild('zz')", false)]
    [InlineData("root:GetChildCount() == 4", true)]
    [InlineData("d:GetIndexInParentChilds() == 2", true)]
    [InlineData("a:GetIndexInParentChilds() == 0", true)]
    [InlineData("b:GetIndexInParentChilds() == 0", true)]
    [InlineData("root:GetIndexInParentChilds() == nil", true)]
    [InlineData("a:GetStringLayer() == 'Default'", true)]
    public void Lookups_in_the_tree(string expression, bool expected)
    {
        Assert.Equal(expected, _h.Is(expression));
        Assert.Empty(ExtensionHost.Errors());
    }

    [Fact]
    public void Path_search_and_parent_give_the_scene_objects()
    {
        _h.Run("found = root:FindChildKelmot('a/a1'); parent = a1:GetParentKelmot()");
        // Identity is checked, not equality of names: the Lua value must lead back to the very
        // same C# object.
        Assert.Same(_a1, _h.Object("found"));
        Assert.Same(_a, _h.Object("parent"));
    }

    [Theory]
    [InlineData("root:GetComponent('Camera')", "nil", 0)]
    [InlineData("a:GetComponent('Camera')", "userdata", 1)]
    [InlineData("root:GetComponentInChildren('Camera')", "userdata", 1)]
    [InlineData("a1:GetComponentInParent('Camera')", "userdata", 1)]
    [InlineData("root:GetComponents('Camera')", "userdata", 0)]
    [InlineData("root:GetComponentsInChildren('Camera')", "userdata", 2)]
    [InlineData("a1:GetComponentsInParent('Camera')", "userdata", 2)]
    [InlineData("a1:GetComponentsInParent('Camera', true)", "userdata", 2)]
    public void Component_lookups_by_type_name_give_a_component_nil_or_an_array(string call, string type, int found)
    {
        _h.Run("r = " + call);
        Assert.Equal(type, _h.TypeOf("r"));
        object? r = _h.Object("r");
        // The plural name marks the members that return arrays. With no match they still give an
        // array, of length 0, where the single lookup gives nil.
        if (call.Contains("GetComponents"))
            Assert.Equal(found, Assert.IsAssignableFrom<Array>(r).Length);
        else if (r != null)
            Assert.IsType<Camera>(r);
        Assert.Empty(ExtensionHost.Errors());
    }

    [Fact]
    public void A_component_lookup_with_a_name_the_type_table_does_not_hold_is_logged_and_gives_nothing()
    {
        // An unknown type name differs from a known type that is absent from the object: the
        // latter gives nil quietly, the former is an error.
        Assert.Equal(0, _h.Count("a:GetComponent('NoSuchThing')"));
        Assert.Equal(0, _h.Count("a:GetComponentsInChildren('NoSuchThing', true)"));
        Assert.Equal(2, ExtensionHost.Errors().Count(e => e.Contains("is not a component type")));
    }

    [Fact]
    public void Setting_a_layer_by_name_reaches_active_descendants_only_when_recursive()
    {
        _b.layer = 0;
        _h.Run("root:SetStringLayer('UI', true)");
        // The inactive b keeps layer 0 although the call is recursive.
        Assert.Equal([5, 5, 5, 5, 0], new[] { _root, _a, _a1, _d, _b }.Select(g => g.layer));
        _h.Run("root:SetStringLayer('Water', false)");
        // Without recursion the root moves to 4 and its child a stays at 5 from the call before.
        Assert.Equal([4, 5], new[] { _root, _a }.Select(g => g.layer));
        // An unknown layer name leaves the root at 4 and, unlike an unknown component type, logs
        // nothing.
        Assert.Equal(0, _h.Count("root:SetStringLayer('NoSuchLayer', true)"));
        Assert.Equal(4, _root.layer);
        Assert.Empty(Debug.Entries);
    }

    [Fact]
    public void SetActiveWithCallback_hides_a_live_object_and_calls_back_only_for_a_destroyed_one()
    {
        _h.Run("calls = 0; function f() calls = calls + 1 end");
        _h.Run("d:SetActiveWithCallback(false, f)");
        Assert.False(_d.activeSelf);
        Assert.Equal(0, _h.Number("calls"));
        Engine.Object.DestroyImmediate(_d);
        // For a destroyed object the callback takes the place of the usual error, so the log must
        // stay empty.
        _h.Run("d:SetActiveWithCallback(true, f)");
        Assert.Equal(1, _h.Number("calls"));
        Assert.Empty(Debug.Entries);
    }

    [Fact]
    public void Creating_parenting_and_copying_place_objects_under_the_given_parent()
    {
        // Moving the root away from the origin tells the two ways of parenting apart.
        _root.transform.position = new Vector3(10, 0, 0);
        _h.Run("e1 = GameObject:CreateEmptyKelmot(); e2 = GameObject:CreateEmptyKelmot(root); e3 = GameObject:CreateEmptyKelmot(root, false, 'named')");
        Assert.Null(Assert.IsType<GameObject>(_h.Object("e1")).transform.parent);
        Assert.Equal("New Game Object", ((GameObject)_h.Object("e1")!).name);
        Assert.Same(_root.transform, ((GameObject)_h.Object("e2")!).transform.parent);
        Assert.Same(_root.transform.Find("named")!.gameObject, _h.Object("e3"));
        // By default the new object keeps its world position: 0 in the world is -10 under a parent
        // at 10. Passing false keeps the local position at 0 instead.
        Assert.Equal(-10f, _root.transform.Find("New Game Object")!.localPosition.x);
        Assert.Equal(0f, _root.transform.Find("named")!.localPosition.x);

        _h.Run("r = d:SetParentKelmot(a); copy = GameObject:InstantiateKelmot(a1, d)");
        // SetParentKelmot returns the new parent, not the object that was moved.
        Assert.Same(_a, _h.Object("r"));
        Assert.Same(_a.transform, _d.transform.parent);
        var copy = Assert.IsType<GameObject>(_h.Object("copy"));
        Assert.NotSame(_a1, copy);
        Assert.Same(_d.transform, copy.transform.parent);
        Assert.Empty(ExtensionHost.Errors());
    }

    /// <summary>
    /// An explicit nil is not the same as leaving the argument out: CreateEmptyKelmot() makes an
    /// object at the top level, CreateEmptyKelmot(nil) fails.
    /// </summary>
    [Theory]
    [InlineData("root:GetParentKelmot()")]
    [InlineData("d:SetParentKelmot(nil)")]
    [InlineData("GameObject:CreateEmptyKelmot(nil)")]
    [InlineData("GameObject:InstantiateKelmot(nil)")]
    [InlineData("GameObject:InstantiateKelmot(a1, nil)")]
    public void A_missing_object_is_a_logged_failure_with_no_value_and_creates_nothing(string call)
    {
        int before = _root.transform.childCount;
        Assert.Equal(0, _h.Count(call));
        Assert.Single(ExtensionHost.Errors());
        Assert.Equal(before, _root.transform.childCount);
        // The child count covers objects made under the root; this covers one left elsewhere under
        // the default name.
        Assert.Null(GameObject.Find("New Game Object"));
    }
}
