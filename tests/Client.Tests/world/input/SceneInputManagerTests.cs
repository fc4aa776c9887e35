/*
 * Checks how the scene input hub turns touches into clicks on world objects. SceneClickRig injects
 * touches and steps frames; the hub looks through the main camera for registered objects under the
 * finger and calls the action given to AddTiggerObj. Target registers a box whose action appends
 * its name and hit point to _rig.Clicks, which a test clears before it counts again. World x and y
 * equal the screen offset from the centre, so the same numbers place boxes, panels and taps.
 */
using Engine;

namespace Client.Tests.World;

/// <summary>The scene input hub over injected touches: taps that reach registered objects, the hit order by layer
/// priority and distance, swipes and UI presses that are no clicks, the layer set, and pruning.</summary>
public sealed class SceneInputManagerTests : IDisposable
{
    private readonly SceneClickRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private SceneInputManager Hub => _rig.Hub;

    [Fact]
    public void A_tap_reaches_the_registered_object_under_it_with_the_world_point()
    {
        _rig.Target("Crate", 100f, 50f, 0f);
        SceneClickRig.Tap(SceneClickRig.At(105f, 52f));
        (string name, Vector3 point) = Assert.Single(_rig.Clicks);
        Assert.Equal("Crate", name);
        Assert.Equal(105f, point.x, 2);
        Assert.Equal(52f, point.y, 2);
        // The box is 20 deep around z = 0 and the camera looks along +z from -1000, so the ray
        // meets the near face at -10.
        Assert.Equal(-10f, point.z, 2);

        // The box spans x from 90 to 110, so this tap misses it and the count stays at one.
        SceneClickRig.Tap(SceneClickRig.At(300f, 50f));
        Assert.Single(_rig.Clicks);
        Assert.Same(Hub, SceneInputManager.Instance);
    }

    [Fact]
    public void The_mouse_is_finger_zero_on_the_desktop()
    {
        _rig.Target("Crate", 0f, 0f, 0f);
        Input.InjectMousePosition(SceneClickRig.At(0f, 0f));
        // Press and release need a frame each, or the hub would not see the button go down and up.
        Input.InjectMouseButton(0, true);
        SceneClickRig.Frame();
        Input.InjectMouseButton(0, false);
        SceneClickRig.Frame();
        Assert.Equal("Crate", Assert.Single(_rig.Clicks).Name);
    }

    [Fact]
    public void A_higher_priority_layer_beats_a_nearer_default_object_and_unregistered_hits_are_passed_over()
    {
        TagManager.DefineLayer(9, "Npc");
        // Priority is compared before distance: FarNpc's near face is at z = 90 and NearDefault's
        // at -10, yet 10 beats 0.
        Hub.AddLayerMask("Npc", 10);
        _rig.Target("NearDefault", 0f, 0f, 0f);
        _rig.Target("FarNpc", 0f, 0f, 100f, layer: 9);
        SceneClickRig.Tap(SceneClickRig.At(0f, 0f));
        Assert.Equal("FarNpc", Assert.Single(_rig.Clicks).Name);

        _rig.Clicks.Clear();
        // With both layers at 0 the distance decides. The wall's face at -110 comes first, but it
        // has no action, so the next hit gets the click.
        Hub.SetLayerMaskSort("Npc", 0);
        SceneClickRig.Box("Wall", 0f, 0f, -100f); // nearest, but nobody registered it
        SceneClickRig.Tap(SceneClickRig.At(0f, 0f));
        Assert.Equal("NearDefault", Assert.Single(_rig.Clicks).Name);

        _rig.Clicks.Clear();
        // Takes both the wall and NearDefault out of the hit test, which leaves only FarNpc.
        Hub.RemoveLayerMask("Default");
        SceneClickRig.Tap(SceneClickRig.At(0f, 0f));
        Assert.Equal("FarNpc", Assert.Single(_rig.Clicks).Name);
    }

    [Fact]
    public void Registering_twice_keeps_the_first_action_and_the_first_priority()
    {
        GameObject crate = _rig.Target("Crate", 0f, 0f, 0f);
        // Had this action replaced the first, the recorded name would be "second".
        Hub.AddTiggerObj(crate, _ => _rig.Clicks.Add(("second", Vector3.zero)));
        Hub.AddLayerMask("Default", 7);
        Hub.AddLayerMask("Water", 3);
        Hub.AddLayerMask("Water", 9);

        SceneClickRig.Tap(SceneClickRig.At(0f, 0f));

        Assert.Equal("Crate", Assert.Single(_rig.Clicks).Name);
        // A layer that was not added also answers 0, so 0 alone does not tell whether a layer is
        // in the set.
        Assert.Equal((0, 3, 0), (Hub.GetLayerMaskSort("Default"), Hub.GetLayerMaskSort("Water"), Hub.GetLayerMaskSort("Npc")));
        // Default is layer 0 and Water layer 4, so the mask is 1 + 16 = 17.
        Assert.Equal((1 << 0) | (1 << 4), Hub.LayerMaskValue);
    }

    [Fact]
    public void A_name_that_is_no_layer_is_skipped_with_a_warning_and_adds_no_bit()
    {
        Hub.AddLayerMask("NoSuchLayer", 5);
        Assert.Equal(1, Hub.LayerMaskValue);
        Assert.True(Debug.Contains(LogType.Warning, "NoSuchLayer"));
        // An unknown layer name gives index -1, and C# keeps only the low five bits of an int
        // shift count, so 1 << -1 sets bit 31. A registered box on layer 31 would then be clicked.
        TagManager.DefineLayer(31, "Top");
        SceneClickRig.Box("OnBit31", 0f, 0f, 0f, layer: 31);
        Hub.AddTiggerObj(GameObject.Find("OnBit31")!, p => _rig.Clicks.Add(("bit31", p)));
        SceneClickRig.Tap(SceneClickRig.At(0f, 0f));
        Assert.Empty(_rig.Clicks);
    }

    [Fact]
    public void A_swipe_is_no_click_even_without_a_callback_and_calls_the_callback_when_set()
    {
        _rig.Target("Ground", 0f, 0f, 0f);
        var swipes = new List<string>();
        // The touch starts on the box, so the missing click is due to the length of the move.
        SceneClickRig.Swipe(SceneClickRig.At(-5f, 0f), SceneClickRig.At(5f + 64f, 0f)); // 74 pixels: a swipe, unhandled
        Assert.Empty(_rig.Clicks);

        Hub.SetMoveRightCallBack(() => swipes.Add("right"));
        Hub.SetMoveUpCallBack(() => swipes.Add("up"));
        SceneClickRig.Swipe(SceneClickRig.At(-5f, 0f), SceneClickRig.At(69f, 0f));
        SceneClickRig.Swipe(SceneClickRig.At(0f, -5f), SceneClickRig.At(0f, 5f)); // 10 pixels: a tap
        Assert.Equal(new[] { "right" }, swipes);
        Assert.Equal("Ground", Assert.Single(_rig.Clicks).Name);
    }

    [Fact]
    public void A_touch_that_began_on_the_ui_reaches_neither_the_world_nor_the_swipes_and_the_ui_test_is_taken_at_the_start()
    {
        _rig.Target("Under", 280f, 0f, 0f);           // 270..290, below the button
        SceneClickRig.Panel("Button", 300f, 0f, 100f, 100f); // 250..350
        SceneClickRig.Frame();
        var swipes = new List<string>();
        Hub.SetMoveLeftCallBack(() => swipes.Add("left"));

        // x = 280 lies over both the box and the button, and the button must win.
        SceneClickRig.Tap(SceneClickRig.At(280f, 0f));
        // 300 pixels to the left would call "left" if the touch had not begun on the UI.
        SceneClickRig.Swipe(SceneClickRig.At(280f, 0f), SceneClickRig.At(-20f, 0f)); // from the button onto the world
        Assert.Empty(_rig.Clicks);
        Assert.Empty(swipes);

        // begun beside the button, released over it within tap distance: a scene click
        SceneClickRig.Swipe(SceneClickRig.At(245f, 0f), SceneClickRig.At(275f, 0f));
        Assert.Equal("Under", Assert.Single(_rig.Clicks).Name);
    }

    [Fact]
    public void ClearClickUIStatus_judges_a_held_finger_by_the_ui_under_it_now()
    {
        _rig.Target("Ground", 0f, 0f, 0f);
        Image panel = SceneClickRig.Panel("Panel", 0f, 0f, 200f, 200f);
        SceneClickRig.Frame();
        Input.InjectTouch(0, SceneClickRig.At(0f, 0f));
        SceneClickRig.Frame();
        panel.transform.parent!.gameObject.SetActive(false); // the panel closes under the finger
        // The finger went down on the panel and would stay barred from the scene until its
        // release; this call tests again and finds no UI there.
        Hub.ClearClickUIStatus();
        Input.InjectTouchEnd(0);
        SceneClickRig.Frame();
        Assert.Equal("Ground", Assert.Single(_rig.Clicks).Name);
    }

    [Theory]
    [InlineData(5, false)]  // five fingers at once: no touch handling at all
    [InlineData(4, true)]
    public void Up_to_four_touches_are_read(int fingers, bool clicked)
    {
        _rig.Target("Ground", 0f, 0f, 0f);
        // All the fingers share one point on the box, so any touch that is read would click. The
        // assert asks only for more than zero and does not fix how many.
        for (int f = 0; f < fingers; f++) Input.InjectTouch(f, SceneClickRig.At(0f, 0f));
        SceneClickRig.Frame();
        for (int f = 0; f < fingers; f++) Input.InjectTouchEnd(f);
        SceneClickRig.Frame();
        Assert.Equal(clicked, _rig.Clicks.Count > 0);
    }

    [Fact]
    public void A_finger_id_above_four_is_skipped()
    {
        _rig.Target("Ground", 0f, 0f, 0f);
        // The id is limited apart from the number of touches: id 4 is accepted when it is the only
        // finger, id 5 is not.
        SceneClickRig.Tap(SceneClickRig.At(0f, 0f), finger: 5);
        Assert.Empty(_rig.Clicks);
        SceneClickRig.Tap(SceneClickRig.At(0f, 0f), finger: 4);
        Assert.Single(_rig.Clicks);
    }

    [Fact]
    public void Destroyed_and_removed_targets_get_no_click_and_destroyed_ones_are_pruned()
    {
        GameObject front = _rig.Target("Front", 0f, 0f, 0f);
        GameObject back = _rig.Target("Back", 0f, 0f, 100f);
        // The front box stays in the scene and in the ray's way; only its registration goes, so
        // the click passes on to the one behind.
        Hub.RemoveTiggerObj(front);
        SceneClickRig.Tap(SceneClickRig.At(0f, 0f));
        Assert.Equal("Back", Assert.Single(_rig.Clicks).Name);

        Engine.Object.Destroy(back);
        // Destroy takes effect at the end of a frame, so one must pass before the tap.
        SceneClickRig.Frame();
        SceneClickRig.Tap(SceneClickRig.At(0f, 0f));
        Assert.Single(_rig.Clicks);
        // Front left through RemoveTiggerObj; Back was only destroyed, so the hub itself must have
        // dropped its entry.
        Assert.Equal(0, Hub.TriggerCount);
    }
}
