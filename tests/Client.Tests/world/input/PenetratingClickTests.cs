/*
 * Checks an overlay that lies over other UI and hands pointer events on to what is below it.
 * Objects made with Journaled write the events they get into the shared PointerJournal.Entries, so
 * the order of entries shows who received what. Later siblings lie on top, so the overlay is
 * created after the objects it should cover.
 */
using Engine;

namespace Client.Tests.World;

/// <summary>An overlay that passes clicks, presses and drags on to the UI underneath it.</summary>
public sealed class PenetratingClickTests : IDisposable
{
    private readonly UIRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The Image makes the rect a raycast target; the journal records what arrives.
    /// </summary>
    private RectTransform Journaled(string name, float x, float y, float w, float h, Transform? parent = null)
    {
        RectTransform rt = _rig.Rect(name, x, y, w, h, parent);
        rt.gameObject.AddComponent<Image>();
        rt.gameObject.AddComponent<PointerJournal>();
        return rt;
    }

    private RectTransform Overlay(float w, float h)
    {
        RectTransform rt = _rig.Rect("Overlay", 0f, 0f, w, h);
        rt.gameObject.AddComponent<Image>();
        rt.gameObject.AddComponent<PenetratingClick>();
        return rt;
    }

    [Fact]
    public void A_click_on_the_overlay_clicks_the_button_below_and_nothing_when_nothing_is_below()
    {
        RectTransform below = _rig.Rect("Button", 0f, 0f, 100f, 100f);
        below.gameObject.AddComponent<Image>();
        Button button = below.gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Overlay(600f, 400f);
        UIRig.Frame();

        UIRig.Click(UIRig.At(0f, 0f));
        Assert.Equal(1, clicks);

        UIRig.Click(UIRig.At(200f, 0f)); // on the overlay, beside the button
        Assert.Equal(1, clicks);
        Assert.False(Debug.Contains(LogType.Exception, ""));
        Assert.False(Debug.Contains(LogType.Error, ""));
    }

    [Fact]
    public void A_press_and_release_go_to_the_object_below_and_a_drags_release_goes_to_the_dragged_object()
    {
        // Left covers x from -300 to 0 and Right from 0 to 300, so the overlay spans both.
        Journaled("Left", -150f, 0f, 300f, 400f);
        Journaled("Right", 150f, 0f, 300f, 400f);
        Overlay(600f, 400f);
        UIRig.Frame();

        UIRig.Click(UIRig.At(-150f, 0f));
        Assert.Equal(new[] { "Left:down", "Left:up", "Left:click" }, PointerJournal.Entries);

        PointerJournal.Entries.Clear();
        UIRig.Press(UIRig.At(-150f, 0f));
        UIRig.Move(UIRig.At(-100f, 0f));
        UIRig.Move(UIRig.At(150f, 0f)); // now over "Right"
        UIRig.Release();
        // The release happens over Right, but up and end go to Left, where the press began, and no
        // click follows the drag.
        Assert.Equal(new[] { "Left:down", "Left:begin", "Left:drag", "Left:drag", "Left:up", "Left:end" }, PointerJournal.Entries);
    }

    [Fact]
    public void An_event_handed_back_up_to_the_overlay_is_not_forwarded_again()
    {
        RectTransform overlay = Overlay(600f, 400f);
        // a plain picture inside the overlay: it handles nothing, so its hierarchy leads back to the overlay
        RectTransform picture = _rig.Rect("Picture", 0f, 0f, 100f, 100f, overlay);
        picture.gameObject.AddComponent<Image>();
        // Created last, it would lie on top; as first sibling it goes beneath the overlay.
        Journaled("Behind", 0f, 0f, 600f, 400f).SetAsFirstSibling();
        UIRig.Frame();

        // The picture is hit first and has no handler, so the click climbs to the overlay.
        // "Behind:click" in the journal would mean the overlay had sent it on past the picture.
        UIRig.Click(UIRig.At(0f, 0f));
        Assert.False(Debug.Contains(LogType.Exception, ""));
        Assert.DoesNotContain("Behind:click", PointerJournal.Entries);
    }
}
