using Engine;

namespace Client;

/// <summary>
/// A button with a pressed tint and long-press callbacks. A press tints the image grey, calls the repeat callback at
/// once and then again each time the held time since the last call exceeds 0.2 s times a factor that drops by 0.1
/// per repeat (to 0.1), and calls the one-shot callback once the hold exceeds its time. A release turns the image
/// white and resets the factor. Enter and exit both reach the base button as an exit, so it never shows the
/// highlighted state. Enabling or disabling ends a press without the release callback. Without an image on the
/// button only the tint is left out.
/// </summary>
public class ButtonEx : Button
{
    public delegate void LongTapCallBack();

    public delegate void PointerUpDownCallBack();

    private static readonly Color PressedTint = new(0.8f, 0.8f, 0.8f, 1f);

    private LongTapCallBack? m_longTimeCallBack;
    private PointerUpDownCallBack? m_pointerDownCallBack;
    private PointerUpDownCallBack? m_pointerUpCallBack;
    private PointerUpDownCallBack? m_longTimeCallBackOnce;
    private float m_callBackOnceTime = 0.5f;
    private float m_callBackOnceTimed;
    private bool m_canCallBackOnce;
    private float m_timeStep = 0.2f;
    private float m_timeFactor = 1f;
    private float m_timer;
    private Image? m_img;
    private bool m_isDown;

    internal float TimeFactor => m_timeFactor;

    internal bool IsDown => m_isDown;

    public void SetLongTapCallBack(LongTapCallBack? tapCallBack) => m_longTimeCallBack = tapCallBack;

    public void SetPointerDownCallBack(PointerUpDownCallBack? callBack) => m_pointerDownCallBack = callBack;

    public void SetPointerUpCallBack(PointerUpDownCallBack? callBack) => m_pointerUpCallBack = callBack;

    public void SetLongTapCallBackOnce(PointerUpDownCallBack? tapCallBackOnce, float callBackOnceTime)
    {
        m_longTimeCallBackOnce = tapCallBackOnce;
        m_callBackOnceTime = callBackOnceTime;
    }

    /// <summary>Resets the repeat factor to 1, or lowers it by 0.1 to no less than 0.1.</summary>
    public void setTimeFactor(bool isReset) => m_timeFactor = isReset ? 1f : MathF.Max(m_timeFactor - 0.1f, 0.1f);

    protected override void OnEnable()
    {
        base.OnEnable();
        m_isDown = false;
    }

    protected override void Start()
    {
        base.Start();
        m_img = GetComponent<Image>();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        m_isDown = false;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        Tint(PressedTint);
        m_isDown = true;
        m_canCallBackOnce = true;
        m_callBackOnceTimed = 0f;
        if (m_longTimeCallBack != null)
        {
            m_longTimeCallBack();
            m_timer = 0f;
        }
        m_pointerDownCallBack?.Invoke();
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        Tint(Color.white);
        m_isDown = false;
        m_canCallBackOnce = false;
        m_callBackOnceTimed = 0f;
        setTimeFactor(true);
        m_pointerUpCallBack?.Invoke();
    }

    public override void OnPointerEnter(PointerEventData eventData) => base.OnPointerExit(eventData);

    public override void OnPointerExit(PointerEventData eventData) => base.OnPointerExit(eventData);

    private void Update()
    {
        if (!m_isDown) return;
        float dt = Time.deltaTime;
        m_timer += dt;
        m_callBackOnceTimed += dt;
        if (m_timer > m_timeStep * m_timeFactor)
        {
            m_longTimeCallBack?.Invoke();
            m_timer = 0f;
            setTimeFactor(false);
        }
        if (m_callBackOnceTimed > m_callBackOnceTime && m_longTimeCallBackOnce != null && m_canCallBackOnce)
        {
            m_canCallBackOnce = false;
            m_longTimeCallBackOnce();
        }
    }

    private void Tint(Color c)
    {
        if (m_img == null) m_img = GetComponent<Image>();
        if (m_img != null) m_img.color = c;
    }
}
