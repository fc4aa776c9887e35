namespace Engine;

/// <summary>A component that can be switched on and off; it is active when enabled and its object is active.</summary>
public class Behaviour : Component
{
    private bool _enabled = true;

    /// <summary>Switching it calls OnEnable / OnDisable when the object is active in the hierarchy.</summary>
    [SerializeProperty]
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsAlive(this) && _engineGameObject != null) Lifecycle.Refresh(this);
        }
    }

    /// <summary>True when enabled, on an object active in the hierarchy, and its OnEnable has run.</summary>
    public bool isActiveAndEnabled => _enabled && _engineEnabled && IsAlive(this);

    internal override bool WantsEnabled => _enabled;
}
