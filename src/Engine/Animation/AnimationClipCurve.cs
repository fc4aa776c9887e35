namespace Engine;

/// <summary>
/// One animated value of a clip: the object at <see cref="path"/> below the animated one ("" for itself, names
/// joined by "/"), the component class on it and the value's name. Transforms take "localPosition.x",
/// "localRotation.w", "localEulerAngles.y", "localScale.z" and the like; other components a public float, int,
/// double or bool property or field by name.
/// </summary>
public sealed class AnimationClipCurve
{
    public AnimationClipCurve(string path, Type type, string propertyName, AnimationCurve curve)
    {
        this.path = path ?? "";
        this.type = type;
        this.propertyName = propertyName ?? "";
        this.curve = curve;
    }

    public string path { get; }
    public Type type { get; }
    public string propertyName { get; }
    public AnimationCurve curve { get; }
}
