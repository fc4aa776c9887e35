using Engine;

namespace Client;

/// <summary>Activates its object while a bounding sphere fixed on its first frame is in the main camera's view, and
/// deactivates it when the sphere leaves; the culling group keeps reporting while the object is inactive.</summary>
public class CullGroup : ScriptBehaviour
{
    public int m_cullingRadius = 300;
    private CullingGroup? m_CullingGroup;

    public void SetRadius(int rad) => m_cullingRadius = rad;

    private void Start()
    {
        m_CullingGroup = new CullingGroup { targetCamera = Camera.main };
        m_CullingGroup.SetBoundingSpheres(new[] { new BoundingSphere(transform.position, m_cullingRadius) });
        m_CullingGroup.SetBoundingSphereCount(1);
        m_CullingGroup.onStateChanged = OnStateChanged;
    }

    private void OnStateChanged(CullingGroupEvent e)
    {
        if (!Engine.Object.IsAlive(gameObject)) return;
        if (e.hasBecomeVisible) gameObject.SetActive(true);
        else if (e.hasBecomeInvisible) gameObject.SetActive(false);
    }

    private void OnDestroy()
    {
        m_CullingGroup?.Dispose();
        m_CullingGroup = null;
    }
}
