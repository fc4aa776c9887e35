using Engine;

namespace Client;

/// <summary>What a mover follows: a scene object or any of its components stands for the object's transform.</summary>
public static class FollowTarget
{
    /// <summary>The transform of <paramref name="target"/> (a scene object or a component); null for anything else,
    /// or for a destroyed object.</summary>
    public static Transform? Of(Engine.Object? target) => target switch
    {
        GameObject go when Engine.Object.IsAlive(go) => go.transform,
        Component c when Engine.Object.IsAlive(c) => c.transform,
        _ => null,
    };
}
