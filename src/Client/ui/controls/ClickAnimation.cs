using Engine;

namespace Client;

/// <summary>A press-scale effect: the object takes a uniform scale on its first frame, grows to the press scale while pressed and returns on release.</summary>
public class ClickAnimation : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private Vector3 m_scale = Vector3.one;
    private float m_pressScale = 1.2f;
    private float m_normalScale = 1f;

    public void SetPressScale(float scale) => m_pressScale = scale;

    private void Start()
    {
        m_normalScale = transform.localScale.x;
        Apply(m_normalScale);
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => Apply(m_pressScale);

    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => Apply(m_normalScale);

    private void Apply(float s)
    {
        m_scale = new Vector3(s, s, s);
        transform.localScale = m_scale;
    }
}
