/*
 * Covers calling script methods by name, the tables of layers and tags, object searches, and how
 * destroyed objects compare. Message tests count what the receivers collected and look in
 * Debug.Entries for the errors and exceptions the runtime logs instead of throwing. Layer and tag
 * definitions are global state that outlives a single object; the reset in the base class,
 * repeated inside one test, drops layers a game has added.
 */
using Engine;

namespace Engine.Tests.Core;

public class MessageAndTagTests : EngineTestBase
{
    /// <summary>
    /// Its handlers are private, so they can be reached by name lookup but not by a direct call
    /// from the tests. Got records the order and the arguments received.
    /// </summary>
    private sealed class Receiver : ScriptBehaviour
    {
        public readonly List<string> Got = new();

        private void OnJavaMessage(string text) => Got.Add("text " + text);
        private void Ping() => Got.Add("ping");
        private void Count(int n) => Got.Add("count " + n);
        private void Fail() => throw new InvalidOperationException("receiver broke");
    }

    /// <summary>
    /// Shares only Ping with Receiver, so a Ping must reach both components while the other
    /// messages pass this one by.
    /// </summary>
    private sealed class OtherReceiver : ScriptBehaviour
    {
        public int Pings;

        private void Ping() => Pings++;
    }

    [Fact]
    public void SendMessage_reaches_private_methods_of_every_component_with_or_without_an_argument()
    {
        var go = new GameObject("SDK");
        var r = go.AddComponent<Receiver>();
        var o = go.AddComponent<OtherReceiver>();
        o.enabled = false; // disabled components still receive
        GameObject.Find("SDK")!.SendMessage("OnJavaMessage", "{\"code\":1}");
        go.SendMessage("Ping");
        go.SendMessage("Count", 3);
        go.SendMessage("Count"); // no argument: the value type's default
        Assert.Equal(new[] { "text {\"code\":1}", "ping", "count 3", "count 0" }, r.Got);
        Assert.Equal(1, o.Pings);
        // OtherReceiver lacks OnJavaMessage and Count, yet nothing is logged: one component that
        // handles the message is enough.
        Assert.Empty(Debug.Entries);
    }

    [Fact]
    public void Missing_receivers_log_only_when_required_and_inactive_objects_receive_nothing()
    {
        var go = new GameObject("x");
        var r = go.AddComponent<Receiver>();
        go.SendMessage("Nothing", null, SendMessageOptions.DontRequireReceiver);
        Assert.Empty(Debug.Entries);
        // Without the option a receiver is required, so the same unknown name now logs an error.
        go.SendMessage("Nothing");
        Assert.True(Logged(LogType.Error, "SendMessage Nothing has no receiver!"));
        go.SetActive(false);
        go.SendMessage("Ping", SendMessageOptions.DontRequireReceiver);
        Assert.Empty(r.Got);
        go.SetActive(true);
        go.SendMessage("Fail");
        // The receiver's exception ends up in the log and does not come back through SendMessage
        // to the sender.
        Assert.Contains(Debug.Entries, e => e.Type == LogType.Exception && e.Text.Contains("receiver broke"));
    }

    [Fact]
    public void Broadcast_goes_down_and_upwards_goes_up()
    {
        var top = new GameObject("top").AddComponent<Receiver>();
        var mid = new GameObject("mid").AddComponent<Receiver>();
        var low = new GameObject("low").AddComponent<Receiver>();
        mid.transform.SetParent(top.transform);
        low.transform.SetParent(mid.transform);
        mid.BroadcastMessage("Ping");
        // Broadcast includes the object it is called on and goes down from there, so top gets
        // nothing.
        Assert.Equal((0, 1, 1), (top.Got.Count, mid.Got.Count, low.Got.Count));
        mid.SendMessageUpwards("Ping");
        // Upwards also includes the caller, so mid now has two pings, top its first, and low still
        // one.
        Assert.Equal((1, 2, 1), (top.Got.Count, mid.Got.Count, low.Got.Count));
    }

    [Theory]
    [InlineData("Default", 0)]
    [InlineData("TransparentFX", 1)]
    [InlineData("Ignore Raycast", 2)]
    [InlineData("Water", 4)]
    [InlineData("UI", 5)]
    [InlineData("Npc", -1)]
    [InlineData("", -1)]
    public void Built_in_layers_and_minus_one_for_unknown(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        // The reverse lookup makes sense only for known names; -1 marks an unknown one and is not
        // a layer index.
        if (layer >= 0) Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void Game_layers_and_masks()
    {
        Assert.True(TagManager.DefineLayer(8, "Npc"));
        Assert.True(TagManager.DefineLayer(9, "Tips"));
        // Three refusals follow: layer 4 already belongs to Water, the name Npc is taken by layer
        // 8, and 32 lies past the last index, 31.
        Assert.False(TagManager.DefineLayer(4, "NotWater"));
        Assert.False(TagManager.DefineLayer(10, "Npc"));
        Assert.False(TagManager.DefineLayer(32, "Far"));
        Assert.Equal(8, LayerMask.NameToLayer("Npc"));
        Assert.Equal("", LayerMask.LayerToName(12));
        // Each name sets the bit of its index: 256 for layer 8, 512 for layer 9 and 1 for Default,
        // 769 in total. An unknown name adds no bit.
        Assert.Equal((1 << 8) | (1 << 9) | 1, LayerMask.GetMask("Npc", "Tips", "Default", "Unknown"));
        LayerMask m = LayerMask.GetMask("UI");
        // UI is layer 5, and 1 << 5 is 32; the mask holds bits, not the layer index.
        Assert.Equal(32, (int)m);
        Runtime.Reset();
        Assert.Equal(-1, LayerMask.NameToLayer("Npc"));
    }

    [Fact]
    public void Tags_find_by_tag_and_undefined_tags()
    {
        foreach (string tag in new[] { "Untagged", "MainCamera", "GameManager", "UICamera", "MainCanvas", "Map" })
            Assert.True(TagManager.IsTagDefined(tag), tag);
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        var canvas1 = new GameObject("c1") { tag = "MainCanvas" };
        var canvas2 = new GameObject("c2") { tag = "MainCanvas" };
        var hidden = new GameObject("c3") { tag = "MainCanvas" };
        hidden.SetActive(false);
        Assert.Same(cam, GameObject.FindWithTag("MainCamera"));
        // Results come in creation order and leave out the inactive object with the same tag.
        Assert.Equal(new[] { canvas1, canvas2 }, GameObject.FindGameObjectsWithTag("MainCanvas"));
        Assert.True(cam.CompareTag("MainCamera"));

        // Assigning an undefined tag logs an error and keeps the old one; after AddTag the same
        // assignment succeeds.
        cam.tag = "Npc";
        Assert.Equal("MainCamera", cam.tag);
        Assert.True(Logged(LogType.Error, "Tag: Npc is not defined."));
        Assert.Null(GameObject.FindWithTag("Npc"));
        TagManager.AddTag("Npc");
        cam.tag = "Npc";
        Assert.Same(cam, GameObject.FindGameObjectWithTag("Npc"));
    }

    [Fact]
    public void Find_by_name_and_path_and_find_objects_of_type()
    {
        var root = new GameObject("MainCanvas");
        var main = new GameObject("MainUI");
        main.transform.SetParent(root.transform);
        var head = new GameObject("Headwears");
        head.transform.SetParent(root.transform);
        // The second object named MainUI, one level deeper, lets the searches below tell a bare
        // name from a path.
        var inner = new GameObject("MainUI");
        inner.transform.SetParent(head.transform);
        var r = main.AddComponent<Receiver>();
        var r2 = inner.AddComponent<Receiver>();

        Assert.Same(main, GameObject.Find("MainUI"));
        // A path without a leading slash may begin anywhere in the tree; Headwears is itself a
        // child.
        Assert.Same(inner, GameObject.Find("Headwears/MainUI"));
        Assert.Same(main, GameObject.Find("/MainCanvas/MainUI"));
        // The leading slash ties the first name to a root object, and Headwears is not one.
        Assert.Null(GameObject.Find("/Headwears/MainUI"));
        Assert.Null(GameObject.Find("Nope"));
        Assert.Equal(new[] { r, r2 }, Object.FindObjectsOfType<Receiver>());
        inner.SetActive(false);
        Assert.Equal(new[] { r }, Object.FindObjectsOfType<Receiver>());
        Assert.Equal(new[] { r, r2 }, Object.FindObjectsOfType<Receiver>(includeInactive: true));
        Assert.Same(r, Object.FindObjectOfType<Receiver>());
        Assert.Same(r, root.GetComponentInChildren<Receiver>());
        Assert.Equal(new[] { r, r2 }, root.GetComponentsInChildren<Receiver>(true));
        Assert.Same(r, main.GetComponentInParent<Receiver>());
        Assert.Same(r, main.GetComponent("Receiver"));
        // Lookup by a base type also matches components derived from it.
        Assert.Same(r, main.GetComponent(typeof(ScriptBehaviour)));
    }

    [Fact]
    public void Destroyed_objects_equal_null_but_stay_distinguishable()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        Object.DestroyImmediate(a);
        Object.DestroyImmediate(b);
        Assert.True(a == null);
        Assert.True(a!.Equals(null));
        // Both equal null, but the operator does not treat two different destroyed objects as
        // equal to each other.
        Assert.False(a == b); // two destroyed objects are still two objects
        Assert.True(a!.IsDestroyed);
        // The cast to object avoids the overloaded comparison and shows that the C# reference
        // itself is not null.
        Assert.NotNull((object)a);
        Object? nothing = null;
        Assert.False(Object.IsAlive(nothing));
        var set = new HashSet<Object> { a };
        // Hashing and equality still work after destruction, so such an object can be found as a
        // key.
        Assert.Contains(a, set);
    }
}
