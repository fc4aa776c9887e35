using Engine;

namespace Client;

/// <summary>
/// Orders the hits of a scene click: the hit whose object's layer has the higher priority at the scene input hub
/// first (a layer the hub does not know counts 0), then the nearer one; equal priority and distance tie.
/// </summary>
public class CustomComparer : IComparer<RaycastHit>
{
    public int Compare(RaycastHit a, RaycastHit b)
    {
        int pa = Priority(a), pb = Priority(b);
        if (pa != pb) return pa > pb ? -1 : 1;
        if (a.distance == b.distance) return 0;
        return a.distance < b.distance ? -1 : 1;
    }

    private static int Priority(RaycastHit hit)
    {
        SceneInputManager? hub = SceneInputManager.Instance;
        GameObject? go = hit.gameObject;
        if (hub == null || go == null) return 0;
        return hub.GetLayerMaskSort(LayerMask.LayerToName(go.layer));
    }
}
