namespace Engine;

/// <summary>
/// Fades and locks a part of the UI: its alpha multiplies the graphics below it, a group that does not block
/// raycasts lets pointer hits pass through the graphics below it, and a group that is not interactable makes
/// the selectables below it not interactable. A group that ignores its parents ends the effect of the groups
/// above it.
/// </summary>
public sealed class CanvasGroup : Behaviour, ICanvasRaycastFilter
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

    public bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) => blocksRaycasts;

    /// <summary>False when an enabled group at or above <paramref name="go"/> is not interactable.</summary>
    internal static bool AllowsInteraction(GameObject go)
    {
        for (Transform? t = go.transform; t != null; t = t.parent)
        {
            foreach (Component c in t.gameObject._components)
            {
                if (c is not CanvasGroup g || g.IsDestroyed || !g.enabled) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    /// <summary>The product of the alphas of the enabled groups at and above <paramref name="go"/>.</summary>
    internal static float AlphaAt(GameObject go)
    {
        float a = 1f;
        for (Transform? t = go.transform; t != null; t = t.parent)
        {
            foreach (Component c in t.gameObject._components)
            {
                if (c is not CanvasGroup g || g.IsDestroyed || !g.enabled) continue;
                a *= g._alpha;
                if (g.ignoreParentGroups) return a;
            }
        }
        return a;
    }
}
