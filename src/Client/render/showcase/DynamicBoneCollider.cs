using Engine;

namespace Client;

/// <summary>A sphere or capsule that pushes spring-bone particles out of itself.</summary>
public partial class DynamicBoneCollider : ScriptBehaviour
{
    /// <summary>Editor display only.</summary>
    public bool isGlobal;
    /// <summary>Editor display only.</summary>
    public Color gizmoColor = Color.yellow;
    public Direction m_Direction = Direction.Y;
    public Vector3 m_Center = Vector3.zero;
    /// <summary>Scaled by the absolute x of the object's world scale.</summary>
    public float m_Radius = 0.5f;
    /// <summary>A sphere when half the height does not exceed the radius.</summary>
    public float m_Height;

    /// <summary>Pushes a particle of the given radius out of the collider.</summary>
    public void Collide(ref Vector3 particlePosition, float particleRadius)
    {
        float r = m_Radius * Mathf.Abs(transform.lossyScale.x);
        float h = m_Height * 0.5f - m_Radius;
        float reach = r + particleRadius;
        if (h <= 0f)
        {
            PushOutOfSphere(ref particlePosition, transform.TransformPoint(m_Center), reach);
            return;
        }
        Vector3 axis = m_Direction switch
        {
            Direction.X => new Vector3(h, 0f, 0f),
            Direction.Y => new Vector3(0f, h, 0f),
            Direction.Z => new Vector3(0f, 0f, h),
            _ => Vector3.zero,
        };
        Vector3 a = transform.TransformPoint(m_Center - axis);
        Vector3 b = transform.TransformPoint(m_Center + axis);
        PushOutOfCapsule(ref particlePosition, a, b, reach);
    }

    private static void PushOutOfSphere(ref Vector3 pos, Vector3 centre, float reach)
    {
        Vector3 d = pos - centre;
        float sq = d.sqrMagnitude;
        if (sq > 0f && sq < reach * reach)
            pos = centre + d * (reach / Mathf.Sqrt(sq));
    }

    private static void PushOutOfCapsule(ref Vector3 pos, Vector3 a, Vector3 b, float reach)
    {
        Vector3 e = b - a;
        Vector3 d = pos - a;
        float t = Vector3.Dot(d, e);
        float ee = e.sqrMagnitude;
        if (t <= 0f)
        {
            PushOutOfSphere(ref pos, a, reach);
            return;
        }
        if (t >= ee)
        {
            PushOutOfSphere(ref pos, b, reach);
            return;
        }
        if (ee <= 0f) return;
        d -= e * (t / ee);
        float sq = d.sqrMagnitude;
        if (sq > 0f && sq < reach * reach)
        {
            float len = Mathf.Sqrt(sq);
            pos += d * ((reach - len) / len);
        }
    }
}
