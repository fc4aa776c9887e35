using Engine;

namespace Client;

/// <summary>
/// A row of activity buttons laid out from right to left, starting with the last child. The first
/// <c>m_residentNum</c> always stay; the others stack on the last resident slot while the panel is hidden, and slide
/// out to their own slots and fade in when it is shown. Each button carries a fade group and the parts "Btn",
/// "EffectNode" and "ArrowNode"; a button missing some of them is laid out without them (logged once).
/// </summary>
public class ActivityPanelLayoutGroup : ScriptBehaviour
{
    public Vector2 Size = new(100f, 100f);
    public float Spacing;
    public float Duration = 0.5f;
    public bool isShow;

    [SerializeField]
    private int m_residentNum = 3;

    private readonly HashSet<int> m_reported = new();

    internal int ResidentNum => m_residentNum;

    public void SetResidentNum(int num) => m_residentNum = num;

    private float Step => -Size.x - Spacing;

    private int LastResident => Math.Max(m_residentNum - 1, 0);

    /// <summary>Places every button at once for the current state.</summary>
    public void CalculateLayout()
    {
        List<RectTransform> children = LayoutChildren.Of(transform, lastFirst: true);
        for (int k = 0; k < children.Count; k++)
        {
            RectTransform rt = children[k];
            KillTweens(rt);
            bool on = isShow || k < m_residentNum;
            rt.anchoredPosition = new Vector2((isShow ? k : Math.Min(LastResident, k)) * Step, 0f);
            SetPart(rt, "Btn", on);
            SetPart(rt, "EffectNode", on);
            SetPart(rt, "ArrowNode", on);
            CanvasGroup? group = Group(rt);
            if (group == null) continue;
            group.alpha = on ? 1f : 0f;
            group.blocksRaycasts = on;
        }
    }

    /// <summary>Slides the non-resident buttons out to their slots and fades them in; their effects show once faded in.</summary>
    public void Show()
    {
        isShow = true;
        List<RectTransform> children = LayoutChildren.Of(transform, lastFirst: true);
        for (int k = m_residentNum < 0 ? 0 : m_residentNum; k < children.Count; k++)
        {
            RectTransform rt = children[k];
            KillTweens(rt);
            SetPart(rt, "Btn", true);
            Action done = () =>
            {
                if (!isShow || !Engine.Object.IsAlive(rt)) return;
                SetPart(rt, "EffectNode", true);
                SetPart(rt, "ArrowNode", true);
            };
            Move(rt, new Vector2(k * Step, 0f), Group(rt), 1f, true, done);
        }
    }

    /// <summary>Hides the effects, slides the non-resident buttons back onto the last resident slot and fades them out.</summary>
    public void Hide()
    {
        isShow = false;
        List<RectTransform> children = LayoutChildren.Of(transform, lastFirst: true);
        for (int k = m_residentNum < 0 ? 0 : m_residentNum; k < children.Count; k++)
        {
            RectTransform rt = children[k];
            KillTweens(rt);
            SetPart(rt, "EffectNode", false);
            SetPart(rt, "ArrowNode", false);
            Action done = () =>
            {
                if (isShow || !Engine.Object.IsAlive(rt)) return;
                SetPart(rt, "Btn", false);
            };
            Move(rt, new Vector2(LastResident * Step, 0f), Group(rt), 0f, false, done);
        }
    }

    private void Move(RectTransform rt, Vector2 to, CanvasGroup? group, float alpha, bool blocks, Action done)
    {
        Tweener slide = rt.TweenAnchorPos(to, Duration);
        if (group == null)
        {
            slide.OnComplete(done);
            return;
        }
        group.blocksRaycasts = blocks;
        group.TweenFade(alpha, Duration).OnComplete(done);
    }

    private static void KillTweens(RectTransform rt)
    {
        // A new state takes over from the tweens of the old one, which then neither fight it nor complete.
        Tweens.Kill(rt);
        CanvasGroup? group = rt.GetComponent<CanvasGroup>();
        if (group != null) Tweens.Kill(group);
    }

    private CanvasGroup? Group(RectTransform rt)
    {
        CanvasGroup? group = rt.GetComponent<CanvasGroup>();
        if (group == null) Report(rt, "has no fade group");
        return group;
    }

    private void SetPart(RectTransform rt, string name, bool active)
    {
        Transform? part = rt.Find(name);
        if (part == null)
        {
            Report(rt, "has no part " + name);
            return;
        }
        part.gameObject.SetActive(active);
    }

    private void Report(RectTransform rt, string what)
    {
        if (m_reported.Add(rt.gameObject.GetInstanceID()))
            XLog.LogWarning("ActivityPanelLayoutGroup: the button " + rt.name + " " + what + "; it is laid out without it");
    }
}
