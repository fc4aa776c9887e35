/*
 * Checks how tabs in a toggle group report to a listener on their parent, and when they stay
 * silent. Tabs builds two tabs, "Bag" on and "Skills" off, and runs a frame before a test acts on
 * them. Group reports and clicks go into one log, where a report is the tab's object name.
 */
using Engine;

namespace Client.Tests.UI.Controls;

/// <summary>Tabs in a toggle group reporting to the listener on their parent.</summary>
public sealed class TabToggleTests : ControlRig
{
    private readonly List<string> _log = new();
    private ToggleGroup _group = null!;

    /// <summary>
    /// Passing wired as false leaves the listener off the bar, for the case of tabs that find none.
    /// </summary>
    private (TabToggle A, TabToggle B) Tabs(bool wired = true)
    {
        RectTransform bar = Rect("Tabs", new Vector2(400f, 100f));
        if (wired)
        {
            ToggleGroupListener listener = bar.gameObject.AddComponent<ToggleGroupListener>();
            listener.SetGroupCallback(n => _log.Add(n));
            listener.SetGroupClickFunc(() => _log.Add("click"));
        }
        _group = bar.gameObject.AddComponent<ToggleGroup>();
        // TabToggle is added last, when the toggle already has its group and starting state, so
        // that setup adds no entries to the log.
        TabToggle Make(string name, float x, bool on)
        {
            RectTransform rt = Rect(name, bar, new Vector2(100f, 100f));
            rt.anchoredPosition = new Vector2(x, 0f);
            Image img = rt.gameObject.AddComponent<Image>();
            Toggle t = rt.gameObject.AddComponent<Toggle>();
            t.targetGraphic = img;
            t.group = _group;
            t.isOn = on;
            return rt.gameObject.AddComponent<TabToggle>();
        }
        TabToggle a = Make("Bag", -100f, true), b = Make("Skills", 100f, false);
        Step(0.02f);
        return (a, b);
    }

    /// <summary>
    /// Setting an on tab on again passes through off first. Normally just the on step is reported,
    /// giving one "Bag"; with force the off step is reported too, giving two.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "Bag" })]
    [InlineData(true, new[] { "Bag", "Bag" })]
    public void Setting_an_on_tab_on_again_goes_off_and_on_and_reports_the_on_step_or_both_when_forced(bool force, string[] reports)
    {
        (TabToggle a, _) = Tabs();
        a.SetIsOn(true, force);
        Assert.Equal(reports, _log);
        Assert.True(a.GetIsOn());
        Assert.True(a.GetComponent<Toggle>()!.isOn);
    }

    [Fact]
    public void Clicking_another_tab_reports_it_and_the_click_and_the_old_tab_goes_off_silently()
    {
        (TabToggle a, TabToggle b) = Tabs();
        // The bar is centred, so x = 640 + 100 hits "Skills".
        ClickAt(new Vector2(740f, 360f));
        // Sorting puts "click" first whatever the real order was, so the test fixes which entries
        // appear but not their sequence. "Bag" is absent because going off is not reported.
        Assert.Equal(new[] { "click", "Skills" }, _log.OrderBy(s => s == "Skills"));
        Assert.False(a.GetIsOn());
        Assert.True(b.GetIsOn());
    }

    [Fact]
    public void A_forced_set_that_changes_nothing_leaves_the_force_for_the_next_change()
    {
        (TabToggle a, TabToggle b) = Tabs();
        // The tab is already off, so nothing changes and the force stays pending. The later switch
        // to on uses it up, and the final call with false therefore adds no second report.
        b.SetIsOn(false, true);
        Assert.Empty(_log);
        Assert.True(b.Forced);
        a.SetIsOn(false);
        b.SetIsOn(true);
        b.SetIsOn(false);
        Assert.Equal(new[] { "Skills" }, _log);
        Assert.False(b.Forced);
    }

    [Fact]
    public void A_tab_without_a_listener_stays_unwired()
    {
        (TabToggle a, _) = Tabs(wired: false);
        // "Bag" has its Toggle on, yet an unwired tab answers false, and setting it only logs a
        // warning.
        Assert.False(a.GetIsOn());
        a.SetIsOn(true);
        Assert.True(Debug.Contains(LogType.Warning, "not wired"));
    }
}
