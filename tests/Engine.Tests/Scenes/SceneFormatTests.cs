/*
 * Checks the JSON text that SceneLoader writes and reads. Write turns a tree of objects into text,
 * Instantiate builds live objects from text, and LoadTemplate builds an object that stays asleep
 * until it is copied. One test sends the tree from BuildTree through Write, Instantiate and Write
 * again; the others start from hand-written JSON to cover load order, short forms of values, bad
 * parts and texts that are refused. Awake calls are seen through Everything.Awakened, warnings and
 * errors through the log.
 */
using Engine;
using Engine.Tests.Core;
using Engine.Tests.Math;

namespace Engine.Tests.Scenes;

public class SceneFormatTests : EngineTestBase
{
    /// <summary>
    /// Awakened is static and would still hold lines from earlier tests; xUnit makes a new instance
    /// per test, so this runs before each one.
    /// </summary>
    public SceneFormatTests() => Everything.Awakened.Clear();

    /// <summary>
    /// Builds Root with an inactive Child and a Panel, and fills a with references into the tree
    /// below it. The tag and the layer are defined first, since root and the mask use them. The
    /// returned B is the first Everything on Child, while a.twin points to the second.
    /// </summary>
    private static (GameObject Root, Everything A, Everything B) BuildTree()
    {
        TagManager.AddTag("Npc");
        TagManager.DefineLayer(8, "Actors");
        var root = new GameObject("Root");
        root.tag = "Npc";
        root.layer = 8;
        root.transform.localPosition = new Vector3(1f, 2f, 3f);
        root.transform.localRotation = Quaternion.Euler(10f, 20f, 30f);
        root.transform.localScale = new Vector3(1f, 2f, 1f);
        var child = new GameObject("Child");
        child.transform.SetParent(root.transform, false);
        child.SetActive(false);
        var ui = new GameObject("Panel");
        ui.transform.SetParent(root.transform, false);
        var rt = ui.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0f, 0.25f);
        rt.anchorMax = new Vector2(1f, 0.75f);
        rt.pivot = new Vector2(0f, 1f);
        rt.sizeDelta = new Vector2(-10f, 40f);
        rt.anchoredPosition = new Vector2(5f, -6f);

        var a = root.AddComponent<Everything>();
        a.count = 42;
        a.speed = 0.1f;
        a.precise = 1.0 / 3.0;
        a.flag = true;
        a.title = "名字 \"quoted\" {braces}";
        a.faction = Faction.Foe;
        a.v2 = new Vector2(1.5f, -2f);
        a.v3 = new Vector3(0.1f, 0.2f, 0.3f);
        a.v4 = new Vector4(1f, 2f, 3f, 4f);
        a.turn = Quaternion.Euler(0f, 45f, 0f);
        a.tint = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        a.tint32 = new Color32(1, 2, 3, 4);
        a.area = new Rect(1f, 2f, 3f, 4f);
        a.box = new Bounds(new Vector3(1f, 1f, 1f), new Vector3(2f, 4f, 6f));
        a.mask = LayerMask.GetMask("UI", "Actors");
        a.numbers = new List<int> { 3, 1, 2 };
        a.words = new[] { "x", "y" };
        a.route = new List<Waypoint> { new() { point = Vector3.one, wait = 0.5f, marker = child.transform } };
        a.other = child;
        a.otherTransform = child.transform;
        a.Hidden = 9;
        var b = child.AddComponent<Everything>();
        var b2 = child.AddComponent<Everything>();
        b.count = 1;
        b2.count = 2;
        a.twin = b2; // the second of two of its type: needs an index
        a.anyComponent = rt;
        // Closes a loop: a refers to behaviours on Child and b refers back to a, so filling each
        // object as soon as it is created could not resolve both directions.
        b.twin = a;
        b.enabled = false;
        return (root, a, b);
    }

    [Fact]
    public void A_written_tree_reads_back_equal()
    {
        (GameObject root, Everything a, _) = BuildTree();
        string json = SceneLoader.Write(root);
        GameObject copy = SceneLoader.Instantiate(json)!;

        Assert.NotSame(root, copy);
        Assert.Equal("Root", copy.name);
        Assert.Equal("Npc", copy.tag);
        Assert.Equal(8, copy.layer);
        MathAssert.Near(new Vector3(1f, 2f, 3f), copy.transform.localPosition);
        MathAssert.SameRotation(Quaternion.Euler(10f, 20f, 30f), copy.transform.localRotation);
        MathAssert.Near(new Vector3(1f, 2f, 1f), copy.transform.localScale);
        Transform child = copy.transform.Find("Child")!;
        Assert.False(child.gameObject.activeSelf);
        var rt = (RectTransform)copy.transform.Find("Panel")!;
        Assert.Equal(new Vector2(0f, 0.25f), rt.anchorMin);
        Assert.Equal(new Vector2(1f, 0.75f), rt.anchorMax);
        Assert.Equal(new Vector2(0f, 1f), rt.pivot);
        Assert.Equal(new Vector2(-10f, 40f), rt.sizeDelta);
        Assert.Equal(new Vector2(5f, -6f), rt.anchoredPosition);

        Everything c = copy.GetComponent<Everything>()!;
        Assert.Equal(42, c.count);
        Assert.Equal(0.1f, c.speed);
        Assert.Equal(1.0 / 3.0, c.precise);
        Assert.True(c.flag);
        Assert.Equal(a.title, c.title);
        Assert.Equal(Faction.Foe, c.faction);
        // Equals, rather than MathAssert.Near, asks for the very same floats, so the text must
        // carry enough digits for values such as 0.1f.
        Assert.True(a.v2.Equals(c.v2) && a.v3.Equals(c.v3) && a.v4.Equals(c.v4), "vectors exact");
        Assert.True(a.turn.Equals(c.turn));
        Assert.True(a.tint.Equals(c.tint));
        Assert.Equal(a.tint32, c.tint32);
        Assert.Equal(a.area, c.area);
        Assert.True(a.box.Equals(c.box));
        Assert.Equal(a.mask.value, c.mask.value);
        Assert.Equal(float.PositiveInfinity, c.far);
        Assert.Equal(new[] { 3, 1, 2 }, c.numbers);
        Assert.Equal(new[] { "x", "y" }, c.words);
        Assert.Single(c.route);
        Assert.Equal(0.5f, c.route[0].wait);
        // References must lead to the copy's own child, not to the child of the source tree.
        Assert.Same(child, c.route[0].marker);
        Assert.Same(child.gameObject, c.other);
        Assert.Same(child, c.otherTransform);
        Everything[] childBehaviours = child.GetComponents<Everything>();
        // Index 1 is the behaviour with count 2; a reference by object and type alone could not
        // tell it from index 0.
        Assert.Same(childBehaviours[1], c.twin);
        Assert.Same(rt, c.anyComponent);
        Assert.Same(c, childBehaviours[0].twin);
        Assert.False(childBehaviours[0].enabled);
        Assert.Equal(9, c.Hidden);

        // writing the copy gives the same text
        Assert.Equal(json, SceneLoader.Write(copy));
    }

    [Fact]
    public void Fields_are_set_before_awake_and_awake_runs_in_file_order()
    {
        // The first object refers to id 2, which appears later in the file, so both objects must
        // exist before fields are filled, and the fields must be filled before the first Awake.
        // The type is given once with its namespace and once without.
        const string json = """
        {
          "objects": [
            { "id": 1, "name": "first", "components": [
                { "type": "Engine.Tests.Scenes.Everything", "fields": { "count": 5, "other": { "ref": 2 } } } ] },
            { "id": 2, "name": "second", "components": [ { "type": "Everything", "fields": { "count": 6 } } ] }
          ]
        }
        """;
        SceneLoader.Instantiate(json);
        // The name second in the first line proves that the reference was already set when Awake
        // ran.
        Assert.Equal(new[] { "first:5:second", "second:6:-" }, Everything.Awakened);
    }

    [Fact]
    public void Nested_children_hand_written_values_and_asset_references()
    {
        var icon = new TestAsset { name = "ui/icon" };
        string? askedPath = null;
        Type? askedType = null;
        // Records what it was asked for, so the test can check that both the path and the type
        // from the file reach the resolver.
        SceneLoader.AssetResolver = (path, type) =>
        {
            askedPath = path;
            askedType = type;
            return path == "ui/icon" ? icon : null;
        };
        // Uses short forms: three numbers for a rotation are angles in degrees, the colour is hex
        // with alpha last, an enum is given by its number and 1 stands for true. The grandkid has
        // no id and still loads.
        const string json = """
        {
          "tags": ["Npc"],
          "layers": { "9": "Props" },
          "objects": [
            { "id": 1, "name": "root", "tag": "Npc", "layer": 9,
              "components": [
                { "type": "Transform", "fields": { "localPosition": [1, 2, 3], "localRotation": [0, 90, 0], "localEulerAngles": [0, 90, 0] } },
                { "type": "Everything", "fields": {
                    "tint": "#FF000080", "faction": 2, "icon": { "asset": "ui/icon", "type": "TestAsset" },
                    "numbers": [1, 2], "flag": 1 } } ],
              "children": [
                { "id": 2, "name": "kid", "active": false, "children": [ { "name": "grandkid" } ] }
              ] }
          ]
        }
        """;
        GameObject root = SceneLoader.Instantiate(json)!;
        Assert.Equal("Npc", root.tag);
        Assert.Equal(9, LayerMask.NameToLayer("Props"));
        Assert.Equal(9, root.layer);
        // A turn of 90 degrees about y takes forward from (0, 0, 1) to (1, 0, 0).
        MathAssert.Near(Vector3.right, root.transform.forward);
        Everything e = root.GetComponent<Everything>()!;
        // The last hex pair, 80, is 128, hence the alpha of 128 / 255.
        Assert.True(new Color(1f, 0f, 0f, 128f / 255f) == e.tint);
        Assert.Equal(Faction.Foe, e.faction);
        Assert.Same(icon, e.icon);
        Assert.Equal("ui/icon", askedPath);
        Assert.Equal(typeof(TestAsset), askedType);
        Assert.True(e.flag);
        Assert.NotNull(root.transform.Find("kid/grandkid"));
        Assert.False(root.transform.Find("kid")!.gameObject.activeSelf);
    }

    [Fact]
    public void Bad_parts_are_skipped_with_warnings_and_the_rest_loads()
    {
        // Holds six faults: an unknown tag, component and field, a value of the wrong type, a
        // reference to a missing id 77 and a missing parent 99. The loop at the end expects a
        // warning for each.
        const string json = """
        {
          "objects": [
            { "id": 1, "name": "root", "tag": "NoSuchTag", "components": [
                { "type": "NoSuchComponent" },
                { "type": "Everything", "fields": { "count": "not a number", "speed": 3, "unknownField": 1, "other": { "ref": 77 } } } ] },
            { "id": 2, "name": "orphan", "parent": 99 }
          ]
        }
        """;
        GameObject root = SceneLoader.Instantiate(json)!;
        Everything e = root.GetComponent<Everything>()!;
        Assert.Equal(3f, e.speed);
        // The bad value is dropped and count keeps its default, while speed beside it is still
        // set.
        Assert.Equal(0, e.count);
        Assert.Equal("Untagged", root.tag);
        Assert.NotNull(GameObject.Find("orphan"));
        foreach (string text in new[] { "NoSuchTag", "NoSuchComponent", "count", "unknownField", "77", "parent 99" })
            Assert.True(Logged(LogType.Warning, text), text);
    }

    /// <summary>
    /// In turn: no JSON, an objects entry that is not an array, a top level that is not an object,
    /// and an array with nothing in it.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"objects\": 3}")]
    [InlineData("[]")]
    [InlineData("{\"objects\": []}")]
    public void Texts_that_are_not_templates_give_null_with_an_error(string json)
    {
        Assert.Null(SceneLoader.Instantiate(json));
        Assert.Null(SceneLoader.LoadTemplate(json));
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Error);
    }

    [Fact]
    public void A_template_stays_asleep_outside_the_scene_and_copies_of_it_wake()
    {
        const string json = """
        { "objects": [ { "id": 1, "name": "prefab", "components": [ { "type": "Everything", "fields": { "count": 3 } } ] },
                       { "id": 2, "name": "part", "parent": 1, "active": false } ] }
        """;
        GameObject template = SceneLoader.LoadTemplate(json)!;
        Assert.Empty(Everything.Awakened);
        Assert.False(template.activeInHierarchy);
        // Its own active flag stays true and something other than that flag keeps it asleep, so a
        // copy placed in the scene is active at once.
        Assert.True(template.activeSelf);
        Assert.Null(GameObject.Find("prefab"));
        Assert.Empty(Object.FindObjectsOfType<Everything>());
        Assert.False(template.scene.IsValid());
        Runtime.Step(0.1f);
        Assert.Empty(Everything.Awakened);

        GameObject copy = Object.Instantiate(template);
        // There is one line only, so the template itself did not wake; the name already ends in
        // (Clone) when Awake runs.
        Assert.Equal(new[] { "prefab(Clone):3:-" }, Everything.Awakened);
        Assert.True(copy.activeInHierarchy);
        Assert.False(copy.transform.Find("part")!.gameObject.activeSelf);
        Assert.Same(copy, GameObject.Find("prefab(Clone)"));
    }
}
