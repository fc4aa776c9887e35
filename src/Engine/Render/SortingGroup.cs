namespace Engine;

/// <summary>
/// Makes the renderers of its object and its children sort together, at the group's sorting layer and order
/// among the other renderers; inside the group they sort by their own layer and order.
/// </summary>
public sealed class SortingGroup : Behaviour
{
    private int _sortingLayerId;

    [SerializeProperty]
    public int sortingLayerID
    {
        get => _sortingLayerId;
        set => _sortingLayerId = value;
    }

    public string sortingLayerName
    {
        get => SortingLayer.IDToName(_sortingLayerId);
        set => _sortingLayerId = SortingLayer.NameToID(value);
    }

    [SerializeProperty]
    public int sortingOrder { get; set; }

    /// <summary>The nearest enabled group on the object or above it, or null.</summary>
    internal static SortingGroup? Of(Transform t)
    {
        for (Transform? p = t; p != null; p = p.parent)
        {
            SortingGroup? g = p.GetComponent<SortingGroup>();
            if (g != null && g.isActiveAndEnabled)
                return g;
        }
        return null;
    }
}
