namespace Engine;

/// <summary>
/// Makes its toggles exclusive: turning one on turns the others off. Unless <see cref="allowSwitchOff"/>, one
/// of them stays on (turning the only one on off is refused, and an enabled group with none on turns its first
/// toggle on).
/// </summary>
public class ToggleGroup : UIBehaviour
{
    private readonly List<Toggle> _toggles = new();

    [SerializeProperty]
    public bool allowSwitchOff { get; set; }

    /// <summary>The registered toggles, in registration order.</summary>
    public IReadOnlyList<Toggle> Toggles => _toggles;

    public void RegisterToggle(Toggle toggle)
    {
        if (toggle is not null && !_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    public void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    /// <summary>Turns every toggle but <paramref name="toggle"/> off (raising their events when <paramref name="sendCallback"/>).</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        if (!_toggles.Contains(toggle))
        {
            Debug.LogError($"Toggle {toggle?.name} is not part of ToggleGroup {name}");
            return;
        }
        foreach (Toggle t in _toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle)) continue;
            if (sendCallback) t.isOn = false;
            else t.SetIsOnWithoutNotify(false);
        }
    }

    public bool AnyTogglesOn() => _toggles.Exists(t => Object.IsAlive(t) && t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => _toggles.Where(t => Object.IsAlive(t) && t.isOn).ToArray();

    public Toggle? GetFirstActiveToggle() => _toggles.FirstOrDefault(t => Object.IsAlive(t) && t.isOn);

    public void SetAllTogglesOff(bool sendCallback = true)
    {
        bool old = allowSwitchOff;
        allowSwitchOff = true;
        try
        {
            foreach (Toggle t in _toggles.ToArray())
            {
                if (sendCallback) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            allowSwitchOff = old;
        }
    }

    /// <summary>Without switch-off, turns the first toggle on when none is.</summary>
    public void EnsureValidState()
    {
        if (allowSwitchOff || AnyTogglesOn() || _toggles.Count == 0) return;
        _toggles[0].isOn = true;
        NotifyToggleOn(_toggles[0]);
    }

    protected override void Start()
    {
        base.Start();
        EnsureValidState();
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        EnsureValidState();
    }
}
