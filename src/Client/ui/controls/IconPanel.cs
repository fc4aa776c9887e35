using Engine;

namespace Client;

/// <summary>
/// A panel of icon buttons keyed by id. The panel's own children with a button and an image are icons under their
/// names (the first of a duplicated name wins); scripts create further icons on demand, place and size them, give
/// them a badge image and callbacks. A click calls the icon's callback and then the panel's, both with the id.
/// </summary>
public partial class IconPanel : ScriptBehaviour
{
    public delegate void IconCallback(string iconid);

    private readonly Dictionary<string, IconInfo> m_iconInfos = new();
    private IconCallback? m_panelCallback;

    internal IReadOnlyDictionary<string, IconInfo> Icons => m_iconInfos;

    private void Awake()
    {
        for (int i = 0; i < transform.childCount; i++)
        {
            GameObject child = transform.GetChild(i).gameObject;
            Button? button = child.GetComponent<Button>();
            if (button == null || child.GetComponent<Image>() == null) continue;
            if (m_iconInfos.ContainsKey(child.name))
            {
                XLog.LogWarning("IconPanel: " + name + " has a second icon named " + child.name + "; the first is kept");
                continue;
            }
            m_iconInfos[child.name] = new IconInfo { iconObj = child };
            // The name at the time of the click: a renamed child reports its new name.
            button.onClick.AddListener(() => OnClick(child.name));
        }
    }

    public void SetIconNode(string id, Sprite? sprite) => Node(id, sprite);

    public void SetIconNode(string id, Sprite? sprite, float x, float y, float width, float height)
    {
        GameObject icon = Node(id, sprite);
        Place(icon, x, y, width, height);
        icon.transform.localScale = Vector3.one;
    }

    public void SetIconNode(string id, Sprite? sprite, IconCallback? callback)
    {
        Node(id, sprite);
        m_iconInfos[id].callback = callback;
    }

    public void SetIconNode(string id, Sprite? sprite, float x, float y, float width, float height, IconCallback? callback)
    {
        GameObject icon = Node(id, sprite);
        Place(icon, x, y, width, height);
        m_iconInfos[id].callback = callback;
    }

    /// <summary>Sets the icon's badge (its first child, made as id + "_Text" at (0, pos.y, 0) of <paramref name="size"/> when it has none).</summary>
    public void SetIconChildNode(string id, Sprite? icoChildsprite, Vector2 pos, Vector2 size)
    {
        if (Icon(id) is not { } icon) return;
        icon.SetActive(true);
        Image? badge;
        if (icon.transform.childCount == 0)
        {
            var go = new GameObject(id + "_Text", typeof(RectTransform)) { layer = icon.layer };
            go.transform.SetParent(icon.transform, true);
            go.transform.localPosition = new Vector3(0f, pos.y, 0f);
            badge = go.AddComponent<Image>();
            ((RectTransform)go.transform).sizeDelta = size;
            badge.raycastTarget = false;
        }
        else
        {
            badge = icon.transform.GetChild(0).GetComponent<Image>();
        }
        if (badge != null) badge.sprite = icoChildsprite;
    }

    public void SetIconCallback(string id, IconCallback? callback)
    {
        if (m_iconInfos.TryGetValue(id, out IconInfo? info)) info.callback = callback;
    }

    public void SetIconSize(string id, float width, float height)
    {
        if (Icon(id) is { } icon && icon.transform is RectTransform rt) rt.sizeDelta = new Vector2(width, height);
    }

    public void SetIconPosition(string id, float x, float y)
    {
        if (Icon(id) is { } icon && icon.transform is RectTransform rt) rt.anchoredPosition = new Vector2(x, y);
    }

    public void SetPanelCallback(IconCallback? callback) => m_panelCallback = callback;

    /// <summary>A click on an icon: its own callback, then the panel's.</summary>
    public void OnClick(string id)
    {
        if (m_iconInfos.TryGetValue(id, out IconInfo? info)) info.callback?.Invoke(id);
        m_panelCallback?.Invoke(id);
    }

    private GameObject? Icon(string id) =>
        m_iconInfos.TryGetValue(id, out IconInfo? info) && info.iconObj != null ? info.iconObj : null;

    private GameObject Node(string id, Sprite? sprite)
    {
        GameObject? icon = Icon(id);
        if (icon != null)
        {
            icon.SetActive(true);
        }
        else
        {
            icon = new GameObject(id, typeof(RectTransform)) { layer = gameObject.layer };
            icon.transform.SetParent(transform, true);
            Button button = icon.AddComponent<Button>();
            Image image = icon.AddComponent<Image>();
            button.targetGraphic = image;
            button.onClick.AddListener(() => OnClick(id));
            if (m_iconInfos.TryGetValue(id, out IconInfo? stale)) stale.iconObj = icon;
            else m_iconInfos[id] = new IconInfo { iconObj = icon };
        }
        Image? img = icon.GetComponent<Image>();
        if (img != null) img.sprite = sprite;
        return icon;
    }

    private static void Place(GameObject icon, float x, float y, float width, float height)
    {
        if (icon.transform is not RectTransform rt) return;
        rt.sizeDelta = new Vector2(width, height);
        rt.anchoredPosition = new Vector2(x, y);
    }
}
