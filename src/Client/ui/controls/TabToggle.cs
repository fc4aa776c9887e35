using Engine;

namespace Client;

/// <summary>
/// A tab: the toggle on its object reports to the <see cref="ToggleGroupListener"/> on its parent when it turns on,
/// or on any change after a forced set, and reports its clicks. Without a listener or a toggle it stays unwired.
/// </summary>
public class TabToggle : ScriptBehaviour
{
    private bool m_isOn;
    private bool m_force;
    private Toggle? m_toggle;
    private ToggleGroupListener? m_listener;

    internal bool Forced => m_force;

    private void Awake()
    {
        Transform? parent = transform.parent;
        m_listener = parent != null ? parent.GetComponent<ToggleGroupListener>() : null;
        m_toggle = GetComponent<Toggle>();
        if (m_listener == null || m_toggle == null)
        {
            m_listener = null;
            m_toggle = null;
            return;
        }
        m_isOn = m_toggle.isOn;
        m_toggle.onValueChanged.AddListener(OnToggleChanged);
        m_toggle.onClick.AddListener(OnToggleClick);
    }

    public void SetIsOn(bool isOn) => SetIsOn(isOn, false);

    /// <summary>
    /// Sets the toggle; an "on" toggle set on again goes off first, so it reports afresh. With <paramref name="force"/>
    /// the next change reports whatever its direction.
    /// </summary>
    public void SetIsOn(bool isOn, bool force)
    {
        if (m_toggle == null)
        {
            XLog.LogWarning("TabToggle.SetIsOn: " + name + " is not wired to a toggle and a listener");
            return;
        }
        m_force = force;
        if (m_toggle.isOn && isOn) SwitchOff(m_toggle);
        m_toggle.isOn = isOn;
    }

    public bool GetIsOn() => m_isOn;

    private static void SwitchOff(Toggle toggle)
    {
        // A group that allows no switch-off would keep its only "on" toggle on; this off step must happen.
        ToggleGroup? group = toggle.group;
        bool allow = group != null && group.allowSwitchOff;
        if (group != null) group.allowSwitchOff = true;
        toggle.isOn = false;
        if (group != null) group.allowSwitchOff = allow;
    }

    private void OnToggleChanged(bool check)
    {
        if (m_force)
        {
            m_force = false;
            m_isOn = check;
            Report();
            return;
        }
        bool was = m_isOn;
        m_isOn = check;
        if (!was && check) Report();
    }

    private void OnToggleClick()
    {
        if (m_listener != null) m_listener.OnClickFunc();
    }

    private void Report()
    {
        if (m_listener != null) m_listener.OnValueChange(name);
    }
}
