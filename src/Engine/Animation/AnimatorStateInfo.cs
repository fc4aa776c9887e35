namespace Engine;

/// <summary>
/// What an animator layer plays in one of its two slots (the current state, or the state a transition goes to):
/// the state's hashes (its short name, and the layer name + "." + its name), its normalized time (whole loops
/// included), its clip's length and its speed. All zero when the slot is empty.
/// </summary>
public struct AnimatorStateInfo
{
    public int shortNameHash;
    public int fullPathHash;
    public int tagHash;
    public float normalizedTime;
    public float length;
    public float speed;
    public float speedMultiplier;
    public bool loop;

    /// <summary>Same as <see cref="fullPathHash"/>.</summary>
    public readonly int nameHash => fullPathHash;

    /// <summary>True for the state's own name or its layer-qualified name ("Base.run").</summary>
    public readonly bool IsName(string name)
    {
        int h = Animator.StringToHash(name ?? "");
        return h == shortNameHash || h == fullPathHash;
    }

    public readonly bool IsTag(string tag) => Animator.StringToHash(tag ?? "") == tagHash;
}
