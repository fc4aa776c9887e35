using Engine;

namespace Client;

/// <summary>
/// Unbound item objects of an extended list: copies of one template, reused last in first out, parked at
/// (-2000, -2000) and never destroyed or deactivated. The pool grows to the largest number bound at once.
/// </summary>
internal sealed class ItemObjectPool
{
    private readonly List<RectTransform> _objects = new();
    private readonly bool _cloneToFirstSibling;

    public ItemObjectPool(bool cloneToFirstSibling) => _cloneToFirstSibling = cloneToFirstSibling;

    /// <summary>The template copies are made of.</summary>
    public RectTransform? Template { get; set; }

    public int Count => _objects.Count;

    /// <summary>Every object made by this pool (the template too, when it was seeded with it).</summary>
    public int Made { get; private set; }

    /// <summary>Puts the template itself into an empty pool, so it serves as the first item object.</summary>
    public void SeedWithTemplate()
    {
        if (Template == null || _objects.Count > 0) return;
        Push(Template);
        Made++;
    }

    public RectTransform? Pop()
    {
        if (_objects.Count > 0)
        {
            RectTransform last = _objects[^1];
            _objects.RemoveAt(_objects.Count - 1);
            return last;
        }
        if (Template == null) return null;
        GameObject copy = Engine.Object.Instantiate(Template.gameObject, Template.parent);
        if (copy == null || copy.transform is not RectTransform rt) return null;
        Made++;
        if (_cloneToFirstSibling) rt.SetAsFirstSibling();
        return rt;
    }

    public void Push(RectTransform? rt)
    {
        if (rt == null) return;
        rt.anchoredPosition = ListEdge.Parking;
        _objects.Add(rt);
    }
}
