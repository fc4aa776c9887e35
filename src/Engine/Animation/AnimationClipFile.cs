using System.Text.Json;

namespace Engine;

/// <summary>A clip file as it is stored (see <see cref="AnimationClipFormat"/>); an absent key keeps the value here
/// (an absent name or wrap mode is an undefined element, an absent length not a number).</summary>
internal sealed class AnimationClipFile
{
    /// <summary>Taken only when it is a string; any other value keeps the asset's name.</summary>
    public JsonElement name;
    public JsonElement wrapMode;
    public float length = float.NaN;
    public float frameRate = 60f;
    public bool legacy = true;
    public AnimationCurveFile?[]? curves;
    public AnimationEventFile?[]? events = [];
}
