/*
 * Checks what cloning an object produces: names, hierarchy, placement, copied fields, remapped
 * references and the log left by a destroyed original. The main test builds a small tree whose
 * Holder scripts refer to each other, to a child and to an outside object, clones it through one
 * Holder and compares the copy with the source. Holder writes to the shared CallLog in Awake, so
 * the log must be cleared after the source is built and before the clone is made. The Asset test
 * covers objects that are not in a scene and supply their own copy step.
 */
using Engine;
using Engine.Tests.Math;

namespace Engine.Tests.Core;

public class InstantiateTests : EngineTestBase
{
    /// <summary>
    /// Plain nested data, copied by content: the clone gets its own instance and its own list,
    /// while the Transform reference inside it is remapped like one held directly by the script.
    /// </summary>
    [Serializable]
    public class Settings
    {
        public int level = 1;
        public List<string> names = new();
        public Transform? anchor;
    }

    public enum Mode { Idle, Run }

    public class Holder : ScriptBehaviour
    {
        public float speed = 1f;
        public Mode mode;
        public int[] numbers = Array.Empty<int>();
        public Transform? inside;
        public GameObject? outside;
        public Holder? sibling;
        public Settings settings = new();
        [SerializeField] private string secret = "";
        /// <summary>
        /// Private and without SerializeField, so a clone keeps this initializer's value instead of
        /// the source's.
        /// </summary>
        private string notSaved = "initial";
        /// <summary>
        /// Public, yet a delegate is not carried over; the clone's stays null.
        /// </summary>
        public Action? callback;
        public readonly List<int> awakeSpeeds = new();

        public string Secret { get => secret; set => secret = value; }
        public string NotSaved { get => notSaved; set => notSaved = value; }

        /// <summary>
        /// Reports field values as they stand when Awake runs, which shows whether the clone was
        /// filled before it woke.
        /// </summary>
        private void Awake() => CallLog.Add($"{name} awake speed {speed} inside {(inside == null ? "none" : inside.name)}");
    }

    public InstantiateTests() => CallLog.Clear();

    [Fact]
    public void Copies_a_tree_with_fields_and_remaps_internal_references()
    {
        var outsider = new GameObject("outsider");
        var root = new GameObject("enemy");
        root.tag = "Player";
        root.layer = 4;
        var body = new GameObject("body");
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0f, 1f, 0f);
        var hidden = new GameObject("hidden");
        hidden.transform.SetParent(root.transform, false);
        hidden.SetActive(false);

        // On an active object Awake runs inside AddComponent, before the assignments below, hence
        // the later CallLog.Clear.
        var h = root.AddComponent<Holder>();
        h.speed = 2.5f;
        h.mode = Mode.Run;
        h.numbers = new[] { 1, 2, 3 };
        h.inside = body.transform;
        h.outside = outsider;
        h.settings.level = 7;
        h.settings.names.Add("a");
        h.settings.anchor = body.transform;
        h.Secret = "s3";
        h.NotSaved = "changed";
        h.callback = () => { };
        var second = body.AddComponent<Holder>();
        // The two Holders point at each other, so the copy has to cope with a cycle and link the
        // new pair together.
        h.sibling = second;
        second.sibling = h;
        second.enabled = false;
        CallLog.Clear();

        var parent = new GameObject("parent").transform;
        parent.position = new Vector3(100f, 0f, 0f);
        // Passing a component clones its whole GameObject and returns the matching component of
        // the copy.
        Holder copy = Object.Instantiate(h, parent);

        GameObject c = copy.gameObject;
        Assert.Equal("enemy(Clone)", c.name);
        Assert.Same(parent, c.transform.parent);
        Assert.Equal("Player", c.tag);
        Assert.Equal(4, c.layer);
        Assert.Equal(new[] { "body", "hidden" }, c.transform.Cast<Transform>().Select(t => t.name));
        Assert.False(c.transform.Find("hidden")!.gameObject.activeSelf);
        // The clone keeps its local position under the parent: 100 + 0 + 0 on x and 0 + 0 + 1 on
        // y.
        MathAssert.Near(new Vector3(100f, 1f, 0f), c.transform.Find("body")!.position);

        Assert.Equal(2.5f, copy.speed);
        Assert.Equal(Mode.Run, copy.mode);
        Assert.Equal(new[] { 1, 2, 3 }, copy.numbers);
        Assert.NotSame(h.numbers, copy.numbers);
        // A reference into the cloned tree moves to the copied counterpart; one that leads outside
        // it, as below, still names the same object.
        Assert.Same(c.transform.Find("body"), copy.inside);
        Assert.Same(outsider, copy.outside);
        Assert.Equal(7, copy.settings.level);
        Assert.NotSame(h.settings, copy.settings);
        Assert.NotSame(h.settings.names, copy.settings.names);
        Assert.Equal(new[] { "a" }, copy.settings.names);
        Assert.Same(copy.inside, copy.settings.anchor);
        Assert.Equal("s3", copy.Secret);
        Assert.Equal("initial", copy.NotSaved);
        Assert.Null(copy.callback);
        Holder copiedSecond = c.transform.Find("body")!.GetComponent<Holder>()!;
        Assert.Same(copiedSecond, copy.sibling);
        Assert.Same(copy, copiedSecond.sibling);
        Assert.False(copiedSecond.enabled);

        // the copy woke once everything was in place
        Assert.Contains("enemy(Clone) awake speed 2.5 inside body", CallLog.Lines);
        // the original is untouched
        Assert.Same(body.transform, h.inside);
    }

    [Fact]
    public void Placement_overloads()
    {
        var original = new GameObject("o");
        original.transform.position = new Vector3(1f, 2f, 3f);
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10f, 0f, 0f);

        // Without the flag the local position is kept, so x becomes 10 + 1 = 11.
        GameObject local = Object.Instantiate(original, parent);
        MathAssert.Near(new Vector3(11f, 2f, 3f), local.transform.position);
        // With true the world position is kept, so the parent's offset of 10 does not show.
        GameObject world = Object.Instantiate(original, parent, true);
        MathAssert.Near(new Vector3(1f, 2f, 3f), world.transform.position);
        GameObject placed = Object.Instantiate(original, new Vector3(0f, 5f, 0f), Quaternion.Euler(0f, 90f, 0f));
        MathAssert.Near(new Vector3(0f, 5f, 0f), placed.transform.position);
        // A 90 degree turn about y takes forward (0, 0, 1) to right (1, 0, 0).
        MathAssert.Near(Vector3.right, placed.transform.forward);
        Assert.Null(placed.transform.parent);
        Assert.Equal(SceneManager.GetActiveScene(), placed.scene);
    }

    [Fact]
    public void A_null_or_destroyed_original_logs_and_gives_null()
    {
        var go = new GameObject("gone");
        Object.DestroyImmediate(go);
        // The destroyed original compares equal to null; the call reports an error and returns
        // null rather than throwing.
        Assert.Null(Object.Instantiate(go));
        Assert.True(Logged(LogType.Error, "you want to instantiate is null"));
    }

    private sealed class Asset : Object
    {
        public int[] data = { 1 };

        protected internal override Object CreateCopy()
        {
            // The base makes the copy with the same runtime type, so the cast holds; cloning the
            // array then ensures that the two assets do not share data.
            var copy = (Asset)base.CreateCopy();
            copy.data = (int[])data.Clone();
            return copy;
        }
    }

    [Fact]
    public void An_asset_is_copied_with_a_new_identity()
    {
        var a = new Asset { name = "tex" };
        Asset b = Object.Instantiate(a);
        Assert.NotEqual(a.GetInstanceID(), b.GetInstanceID());
        Assert.Equal("tex(Clone)", b.name);
        Assert.NotSame(a.data, b.data);
    }
}
