using Engine;

namespace Client;

/// <summary>
/// The page indicator of a <see cref="ScrollPage"/>: one toggle per page, cloned from a template under this
/// object, in the toggle group on this object; the current page's toggle is on.
/// </summary>
public class ScrollPageMark : UIBehaviour
{
    internal ScrollPage? scrollPage;
    internal ToggleGroup? toggleGroup;
    internal Toggle? toggle;
    internal List<Toggle> toggleList = new();

    public void Init(ScrollPage sp, Toggle tg)
    {
        scrollPage = sp;
        toggle = tg;
        toggleGroup = GetComponent<ToggleGroup>() ?? gameObject.AddComponent<ToggleGroup>();
    }

    /// <summary>Makes one toggle per page (creating or destroying at the end) and switches the current page's on.</summary>
    public void OnScrollPageChanged(int pageCount, int currentPageIndex)
    {
        if (toggleList.Count != pageCount)
        {
            while (toggleList.Count < pageCount)
            {
                Toggle? created = CreateToggle();
                if (created is null) break;
                toggleList.Add(created);
            }
            while (toggleList.Count > pageCount && toggleList.Count > 0)
            {
                Toggle last = toggleList[^1];
                toggleList.RemoveAt(toggleList.Count - 1);
                if (Engine.Object.IsAlive(last)) Engine.Object.DestroyImmediate(last.gameObject);
            }
        }
        if (currentPageIndex >= 0 && currentPageIndex < toggleList.Count) toggleList[currentPageIndex].isOn = true;
    }

    /// <summary>A clone of the template toggle, active, under this object, in the group; null without a template.</summary>
    public Toggle? CreateToggle()
    {
        if (toggle is null || !Engine.Object.IsAlive(toggle)) return null;
        Toggle clone = Engine.Object.Instantiate(toggle);
        clone.gameObject.SetActive(true);
        clone.transform.SetParent(transform, false);
        clone.transform.localScale = Vector3.one;
        clone.transform.localPosition = Vector3.zero;
        clone.group = toggleGroup;
        return clone;
    }
}
