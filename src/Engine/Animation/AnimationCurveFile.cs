namespace Engine;

/// <summary>One curve of a clip file; a key is [time, value] or [time, value, inTangent, outTangent].</summary>
internal sealed class AnimationCurveFile
{
    public string? path;
    public string? type = "Transform";
    public string? property;
    public float[]?[]? keys;
}
