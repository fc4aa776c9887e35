namespace Engine;

/// <summary>What a contact between two colliders reports: the other collider, its object and transform, and the
/// speed at which they met. Plain data; the engine computes no contacts of its own.</summary>
public class Collision
{
    public Collision() { }

    public Collision(Collider? collider, Vector3 relativeVelocity)
    {
        this.collider = collider;
        this.relativeVelocity = relativeVelocity;
    }

    public Collider? collider { get; }

    public Vector3 relativeVelocity { get; }

    public Transform? transform => Object.IsAlive(collider) ? collider!.transform : null;

    public GameObject? gameObject => Object.IsAlive(collider) ? collider!.gameObject : null;

    public int contactCount => 0;
}
