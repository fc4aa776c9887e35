namespace Engine;

/// <summary>A component that finds what a pointer hits; the event system asks every enabled one.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    private static readonly List<BaseRaycaster> s_raycasters = new();

    internal static IReadOnlyList<BaseRaycaster> All => s_raycasters;

    /// <summary>Adds the hits at the pointer's position to <paramref name="resultAppendList"/>.</summary>
    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    /// <summary>The camera the hits are seen through (null for overlay).</summary>
    public abstract Camera? eventCamera { get; }

    public virtual int sortOrderPriority => int.MinValue;

    public virtual int renderOrderPriority => int.MinValue;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!s_raycasters.Contains(this)) s_raycasters.Add(this);
    }

    protected override void OnDisable()
    {
        s_raycasters.Remove(this);
        base.OnDisable();
    }

    public override string ToString() => $"{name} ({GetType().Name}), camera {(eventCamera != null ? eventCamera.name : "none")}";
}
