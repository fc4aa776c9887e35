using Engine;

namespace Client;

/// <summary>The children a layout of this folder places: rect transforms whose object is active in itself.</summary>
internal static class LayoutChildren
{
    public static List<RectTransform> Of(Transform parent, bool lastFirst)
    {
        var used = new List<RectTransform>();
        int n = parent.childCount;
        for (int i = 0; i < n; i++)
        {
            Transform t = parent.GetChild(lastFirst ? n - 1 - i : i);
            if (t is RectTransform rt && t.gameObject.activeSelf) used.Add(rt);
        }
        return used;
    }
}
