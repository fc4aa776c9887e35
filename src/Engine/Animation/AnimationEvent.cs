namespace Engine;

/// <summary>
/// A call at a time of a clip: when a playing state passes <see cref="time"/>, the method named
/// <see cref="functionName"/> is called on the components of the animated object. A method with one parameter gets
/// the parameter of its type (float, int, string, an engine object, or this event); one without parameters is
/// called as it is. Only the object's scripts (script behaviours) receive events.
/// </summary>
[Serializable]
public sealed class AnimationEvent
{
    public float time { get; set; }
    public string functionName { get; set; } = "";
    public float floatParameter { get; set; }
    public int intParameter { get; set; }
    public string stringParameter { get; set; } = "";
    public Object? objectReferenceParameter { get; set; }

    /// <summary>The state that fired the event (none outside a call).</summary>
    public AnimationState? animationState { get; internal set; }

    public AnimationEvent Copy() => new()
    {
        time = time,
        functionName = functionName,
        floatParameter = floatParameter,
        intParameter = intParameter,
        stringParameter = stringParameter,
        objectReferenceParameter = objectReferenceParameter,
    };
}
