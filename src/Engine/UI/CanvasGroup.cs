namespace Engine;

/// <summary>
/// Fades and locks a part of the UI: its alpha multiplies the graphics below it, and a group that is not
/// interactable makes the selectables below it not interactable (unless a lower group ignores its parents).
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;

    [SerializeProperty]
    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    [SerializeProperty]
    public bool interactable { get; set; } = true;

    [SerializeProperty]
    public bool blocksRaycasts { get; set; } = true;

    [SerializeProperty]
    public bool ignoreParentGroups { get; set; }

    /// <summary>False when an enabled group at or above <paramref name="go"/> is not interactable.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (Transform? t = go.transform; t != null; t = t.parent)
        {
            foreach (CanvasGroup g in t.gameObject.GetComponents<CanvasGroup>())
            {
                if (!g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
