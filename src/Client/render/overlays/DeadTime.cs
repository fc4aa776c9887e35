using Engine;

namespace Client;

/// <summary>
/// Gives its object a lifetime: <see cref="deadTime"/> seconds of game time after the object first becomes active,
/// the object is destroyed (a lifetime of 0 or less keeps it).
/// </summary>
public class DeadTime : ScriptBehaviour
{
    public float deadTime = 1f;

    private void Start()
    {
        if (deadTime > 0f && float.IsFinite(deadTime))
            Destroy(gameObject, deadTime);
    }
}
