namespace Engine;

/// <summary>
/// Base of the UI components. It declares the lifecycle callbacks as protected virtual methods, so UI
/// subclasses override them (<c>protected override void OnEnable()</c>) and call the base.
/// </summary>
public abstract class UIBehaviour : ScriptBehaviour
{
    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    /// <summary>True when the component is enabled on an active object.</summary>
    public virtual bool IsActive() => isActiveAndEnabled;

    /// <summary>The rect transform of the element (added when missing).</summary>
    public RectTransform rectTransform => transform as RectTransform ?? gameObject.AddComponent<RectTransform>();
}
