/*
 * Runs Lua snippets against engine UI components and raises the components' events from C#, to see
 * which Lua functions are called and with what value. The constructor publishes the components as
 * Lua globals and defines rec, which makes functions that append "tag:value" to the Lua table log.
 * Log() joins that table into one string for the asserts. xUnit builds a new instance for every
 * test case, so listeners and log entries do not carry over from one case to the next.
 */
using Engine;

namespace Client.Tests.Lua.Extensions;

/// <summary>The members that hand Lua functions to UI events: the "Func" ones replace run-time listeners, the "Callback" ones add.</summary>
public sealed class UIListenerExtensionTests : IDisposable
{
    private readonly ExtensionHost _h = new();
    private readonly Button _button = ExtensionHost.Ui<Button>("button");
    private readonly Toggle _toggle = ExtensionHost.Ui<Toggle>("toggle");
    private readonly Slider _slider = ExtensionHost.Ui<Slider>("slider");
    private readonly InputField _input = ExtensionHost.Ui<InputField>("input");
    private readonly ScrollRect _scroll = ExtensionHost.Ui<ScrollRect>("scroll");
    private readonly Image _image = ExtensionHost.Ui<Image>("image");

    public UIListenerExtensionTests()
    {
        _h.Global("button", _button);
        _h.Global("toggle", _toggle);
        _h.Global("slider", _slider);
        _h.Global("input", _input);
        _h.Global("scroll", _scroll);
        _h.Global("image", _image);
        // A table argument is logged as 'vec', since its tostring would be an address that changes
        // from run to run. Other values go through tostring, so a click without an argument gives
        // "g:nil" and an empty text gives "g:".
        _h.Run("log = {}; function rec(tag) return function(v) log[#log + 1] = tag .. ':' .. (type(v) == 'table' and 'vec' or tostring(v)) end end");
        // Empties the message log last, so the later checks for errors see what the test itself
        // caused.
        Debug.Clear();
    }

    public void Dispose() => _h.Dispose();

    private string Log()
    {
        // The join goes through a Lua global because the host reads results back by name. With no
        // recorded calls table.concat gives an empty text.
        _h.Run("joined = table.concat(log, ',')");
        return _h.Text("joined") ?? "";
    }

    /// <summary>Set-up snippet (functions f and g installed), what fires the event, the calls logged.</summary>
    public static TheoryData<string, Action<UIListenerExtensionTests>, string> Events() => new()
    {
        { "button:SetClickFunc(rec('f')); button:SetClickFunc(rec('g'))", s => s._button.onClick.Invoke(), "g:nil" },
        { "toggle:SetSelectFunc(rec('f')); toggle:SetSelectFunc(rec('g'))", s => s._toggle.isOn = !s._toggle.isOn, "g:false" },
        { "toggle:SetClickFunc(rec('f')); toggle:SetClickFunc(rec('g'))", s => s._toggle.onClick.Invoke(), "g:nil" },
        { "input:SetOnValueChangeFunc(rec('f')); input:SetOnValueChangeFunc(rec('g'))", s => s._input.onValueChanged.Invoke("abc"), "g:abc" },
        { "input:SetOnEndEditFunc(rec('f')); input:SetOnEndEditFunc(rec('g'))", s => s._input.EndEdit(), "g:" },
        { "slider:SetValueChangedFunc(rec('f')); slider:SetValueChangedFunc(rec('g'))", s => s._slider.value = 0.5f, "g:0.5" },
        { "scroll:SetOnValueChangedCallback(rec('f')); scroll:SetOnValueChangedCallback(rec('g'))",
            s => s._scroll.onValueChanged.Invoke(new Vector2(0.25f, 1f)), "f:vec,g:vec" },
        { "image:SetOnCullStateCallback(rec('f')); image:SetOnCullStateCallback(rec('g'))", s => s._image.onCullStateChanged.Invoke(true), "f:true,g:true" },
    };

    /// <summary>
    /// Each row installs f and then g on the same event. A replacing member leaves "g:..." alone,
    /// while an adding member gives both entries in the order they were added, as in
    /// "f:true,g:true".
    /// </summary>
    [Theory]
    [MemberData(nameof(Events))]
    public void Func_members_keep_one_listener_and_Callback_members_add_one(string setUp, Action<UIListenerExtensionTests> fire, string expected)
    {
        // The toggle is switched on before any listener exists, so the row that flips it raises a
        // change to off and logs "g:false".
        _toggle.isOn = true;
        _h.Run("log = {}");
        _h.Run(setUp);
        // The rows are static data and cannot reach the components, so the delegate is handed this
        // instance.
        fire(this);
        Assert.Equal(expected, Log());
        Assert.Empty(ExtensionHost.Errors());
    }

    [Fact]
    public void The_scroll_listener_gets_the_normalized_position_as_a_2_vector()
    {
        // The recorder from the constructor would log a vector as 'vec' and hide its numbers, so
        // this function stores x and y. Both 0.25 and 0.75 are exact in a float, which allows
        // comparing them with doubles for equality.
        _h.Run("function pos(v) px, py = v.x, v.y end; scroll:SetOnValueChangedCallback(pos)");
        _scroll.onValueChanged.Invoke(new Vector2(0.25f, 0.75f));
        Assert.Equal((0.25, 0.75), (_h.Number("px"), _h.Number("py")));
    }

    [Fact]
    public void Removing_listeners_leaves_stored_listeners_and_the_toggles_click()
    {
        // The stored listener is counted by GetPersistentEventCount and the Lua one by
        // ListenerCount. Both counts therefore read 1 after the next script, not 2.
        _button.onClick.persistentCalls.Add(new PersistentCall(_button, "Press"));
        _h.Run("button:SetClickFunc(rec('f')); toggle:SetClickFunc(rec('c')); toggle:SetSelectFunc(rec('s'))");
        Assert.Equal(1, _button.onClick.GetPersistentEventCount());
        Assert.Equal(1, _button.onClick.ListenerCount);
        _h.Run("button:RemoveAllClickFunc(); toggle:RemoveAllListeners()");
        Assert.Equal((1, 0), (_button.onClick.GetPersistentEventCount(), _button.onClick.ListenerCount));
        // RemoveAllListeners on the toggle empties onValueChanged, but the function set through
        // SetClickFunc stays on onClick.
        Assert.Equal((1, 0), (_toggle.onClick.ListenerCount, _toggle.onValueChanged.ListenerCount));
    }

    [Fact]
    public void A_listener_set_without_a_function_replaces_the_others_and_calls_nothing()
    {
        // The number 42 still displaces f, and a listener that does nothing takes its place. That
        // is why the count stays 1 while the log stays empty.
        _h.Run("button:SetClickFunc(rec('f')); button:SetClickFunc(42)");
        _button.onClick.Invoke();
        Assert.Equal(1, _button.onClick.ListenerCount);
        Assert.Equal("", Log());
        Assert.Empty(ExtensionHost.Errors());
    }

    [Fact]
    public void An_event_raised_inside_a_script_call_leaves_that_calls_values_alone()
    {
        _h.Run("button:SetClickFunc(function() clicked = true end)");
        // Press raises the click while the script is still inside the call, so a second Lua
        // function runs on top of the first. The button returned in r and the locals a and b must
        // come through that nested call unchanged.
        _h.Run("r = button:Press(); r1, r2 = (function() local a, b = 'x', 'y'; button:Press(); return a, b end)()");
        Assert.Same(_button, _h.Object("r"));
        Assert.Equal(("x", "y"), (_h.Text("r1"), _h.Text("r2")));
        Assert.True(_h.Is("clicked"));
    }

    [Fact]
    public void Toggle_groups_are_joined_from_an_object_that_has_one_and_left()
    {
        var holder = new GameObject("holder");
        ToggleGroup group = holder.AddComponent<ToggleGroup>();
        _h.Global("holder", holder);
        _h.Global("plain", new GameObject("plain"));
        // An object without a ToggleGroup component leaves the toggle without a group.
        _h.Run("toggle:SetToggleGroup(plain)");
        Assert.Null(_toggle.group);
        _h.Run("toggle:SetToggleGroup(holder)");
        Assert.Same(group, _toggle.group);
        _h.Run("toggle:RemoveToggleGroup()");
        Assert.Null(_toggle.group);
    }
}
