using Engine;

namespace Client;

/// <summary>The listener on the parent of a group of <see cref="TabToggle"/> tabs: it hands their reports to the scripts.</summary>
public class ToggleGroupListener : ScriptBehaviour
{
    public delegate void ToggleGroupCallback(string name);

    public delegate void ToggleGroupClickFunc();

    private ToggleGroupCallback? m_groupCallback;
    private ToggleGroupClickFunc? m_groupClickFunc;

    public void SetGroupCallback(ToggleGroupCallback? callback) => m_groupCallback = callback;

    public void SetGroupClickFunc(ToggleGroupClickFunc? clickFunc) => m_groupClickFunc = clickFunc;

    /// <summary>A tab reports that it was switched on (or forced): its object name.</summary>
    public void OnValueChange(string name) => m_groupCallback?.Invoke(name);

    public void OnClickFunc() => m_groupClickFunc?.Invoke();
}
