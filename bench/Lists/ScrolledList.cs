using System.Globalization;
using Client;
using Engine;

namespace Lists;

/// <summary>
/// One extended list on a headless overlay canvas: a 400 high scroll view, entries of 40 with a text label each,
/// filled by an update callback as a script would fill them. The content is moved straight, as a drag moves it.
/// </summary>
public sealed class ScrolledList
{
    private const float ViewHeight = 400f;
    private const float EntryHeight = 40f;

    private readonly ScrollListEX _list;
    private readonly RectTransform _content;

    public ScrolledList(int entries)
    {
        Runtime.Reset();
        var canvasObject = new GameObject("Canvas", typeof(RectTransform)) { layer = 5 };
        canvasObject.AddComponent<Canvas>();
        RectTransform view = Rect("List", canvasObject.transform, new Vector2(300f, ViewHeight));
        ScrollRect scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.inertia = false;
        RectTransform viewport = Rect("Viewport", view, Vector2.zero);
        viewport.anchorMin = Vector2.zero;
        viewport.anchorMax = Vector2.one;
        viewport.gameObject.AddComponent<RectMask2D>();
        _content = Rect("Content", viewport, new Vector2(300f, ViewHeight));
        scroll.viewport = viewport;
        scroll.content = _content;

        RectTransform template = Rect("Entry", _content, new Vector2(280f, EntryHeight));
        template.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.3f, 0.4f, 1f);
        RectTransform label = Rect("Label", template, Vector2.zero);
        label.anchorMin = Vector2.zero;
        label.anchorMax = Vector2.one;
        label.gameObject.AddComponent<Text>().raycastTarget = false;

        _list = view.gameObject.AddComponent<ScrollListEX>();
        _list.tmpItemObjectRtf = template;
        _list.Init(entries, 0, Fill, null);
        Range = entries * EntryHeight - ViewHeight;
        Runtime.Step(Program.Dt);
    }

    /// <summary>The most entry objects the window needs: the entries the viewport holds, one more cut at each edge, and the template.</summary>
    public const int MostObjects = (int)(ViewHeight / EntryHeight) + 3;

    /// <summary>How far the content can scroll.</summary>
    public float Range { get; }

    /// <summary>Entry objects made so far (bound or pooled): the clones and the template under the content.</summary>
    public int ObjectsMade => _content.childCount;

    /// <summary>Puts the content <paramref name="distance"/> from its start and runs one frame.</summary>
    public void Frame(float distance)
    {
        _content.anchoredPosition = new Vector2(0f, distance);
        Runtime.Step(Program.Dt);
    }

    private static void Fill(ListItem item, int index, bool selected)
    {
        GameObject? go = item.GetItemObject();
        Text? text = go != null ? go.GetComponentInChildren<Text>() : null;
        // Labels of one length for every index, so a long list's larger numbers cost the text no more.
        if (text != null) text.text = "Entry " + index.ToString("D6", CultureInfo.InvariantCulture);
    }

    internal static RectTransform Rect(string name, Transform parent, Vector2 size)
    {
        var go = new GameObject(name, typeof(RectTransform)) { layer = 5 };
        go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        return rt;
    }
}
