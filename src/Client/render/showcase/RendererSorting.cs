using Engine;

namespace Client;

/// <summary>Sets the sorting layer or order of every renderer (inactive ones included) and every active sorting
/// group below its object.</summary>
public class RendererSorting : ScriptBehaviour
{
    private Renderer[] m_renders = Array.Empty<Renderer>();
    private SortingGroup[] m_sortingGroups = Array.Empty<SortingGroup>();

    private void Gather()
    {
        m_renders = GetComponentsInChildren<Renderer>(true);
        m_sortingGroups = GetComponentsInChildren<SortingGroup>(false);
    }

    public void SetLayer(string layerName)
    {
        Gather();
        foreach (Renderer r in m_renders) r.sortingLayerName = layerName;
        foreach (SortingGroup g in m_sortingGroups) g.sortingLayerName = layerName;
    }

    public void SetOrder(int order)
    {
        Gather();
        foreach (Renderer r in m_renders) r.sortingOrder = order;
        foreach (SortingGroup g in m_sortingGroups) g.sortingOrder = order;
    }
}
