namespace Engine;

/// <summary>
/// The asset an <see cref="Animator"/> plays: parameters and layers of states holding clips. Bundles carry it in the
/// format of <see cref="AnimatorControllerFormat"/>, clips included. Animators read it as they play, so a change
/// shows in the next frame; a parameter added later starts at its default in the animators that play it.
/// </summary>
public sealed class RuntimeAnimatorController : Object
{
    public List<AnimatorControllerParameter> parameters { get; } = new();

    public List<AnimatorControllerLayer> layers { get; } = new();

    /// <summary>The clips of every state, each once.</summary>
    public AnimationClip[] animationClips => layers.SelectMany(l => l.states).Select(s => s.motion).OfType<AnimationClip>()
        .Where(IsAlive).Distinct().ToArray();

    public AnimatorControllerParameter AddParameter(string name, AnimatorControllerParameterType type)
    {
        var p = new AnimatorControllerParameter { name = name ?? "", type = type };
        parameters.Add(p);
        return p;
    }

    public AnimatorControllerLayer AddLayer(string name)
    {
        var l = new AnimatorControllerLayer { name = name ?? "" };
        layers.Add(l);
        return l;
    }
}
