/*
 * Taps a box through the camera and the scene input hub and records the calls its LuaColliderClick
 * makes. The component joins the hub during its first frame, so Target() steps one frame before
 * any tap. A test that needs the hub must create its SceneClickRig before calling Target().
 */
using Client.Tests.World;
using Engine;

namespace Client.Tests.Lua.Events;

/// <summary>Scene clicks reaching a collider click target through the scene input hub, timed on a fake clock.</summary>
public sealed class LuaColliderClickTests : IDisposable
{
    private readonly List<string> _calls = new();
    /// <summary>
    /// The GameTime delegate reads this field at each call, so assigning it moves the clock.
    /// </summary>
    private float _now;

    public void Dispose() => Runtime.Reset();

    private LuaColliderClick Target(string name = "Crate")
    {
        GameObject box = SceneClickRig.Box(name, 0f, 0f, 0f);
        // Switched off on purpose, so that the test of the first frame can see the component
        // switch it on.
        box.GetComponent<BoxCollider>()!.enabled = false;
        LuaColliderClick click = box.AddComponent<LuaColliderClick>();
        click.SetMouseClickFunc(p => _calls.Add($"click {p.x:0} {p.y:0} {p.z:0}"));
        click.MouseDoubleClickFunc = _ => _calls.Add("double");
        SceneClickRig.Frame();
        return click;
    }

    /// <summary>
    /// Time is measured from the last single click, and a double does not restart it. In the second
    /// row 5.1 and 5.19 lie within 0.2 s of 5 and are double, but 5.25 is 0.25 s after 5 and is
    /// single again. The first row shows that a first click at time 0 is not taken for a double.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0.15f, 0.3f }, "click,double,click")]
    [InlineData(new[] { 5f, 5.1f, 5.19f, 5.25f }, "click,double,double,click")]
    [InlineData(new[] { 5f, 5.25f, 5.5f }, "click,click,click")]
    public void Clicks_within_a_fifth_of_a_second_of_the_last_single_click_are_double(float[] times, string expected)
    {
        using var rig = new SceneClickRig();
        Services.GameTime = () => _now;   // after the rig's reset, which puts every service back
        Target();
        foreach (float t in times)
        {
            _now = t;
            SceneClickRig.Tap(SceneClickRig.At(3f, 4f));
        }
        Assert.Equal(expected, string.Join(",", _calls.Select(c => c.Split(' ')[0])));
        Assert.Equal("click 3 4 -10", _calls[0]);   // the world point on the box's near face
    }

    [Fact]
    public void The_first_frame_enables_the_box_and_registers_and_destruction_unregisters()
    {
        using var rig = new SceneClickRig();
        LuaColliderClick click = Target();
        Assert.True(click.GetComponent<BoxCollider>()!.enabled);
        Assert.Equal(1, rig.Hub.TriggerCount);
        Engine.Object.DestroyImmediate(click.gameObject);
        Assert.Equal(0, rig.Hub.TriggerCount);
    }

    [Fact]
    public void Without_a_hub_nothing_is_registered_and_no_click_arrives()
    {
        // The camera is there but no hub is, so the missing click comes from the missing
        // registration.
        Runtime.Reset();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        Target();
        SceneClickRig.Tap(SceneClickRig.At(0f, 0f));
        Assert.Empty(_calls);
    }
}
