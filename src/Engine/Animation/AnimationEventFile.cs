/*
 * Holds one clip event in its JSON form, with attributes mapping keys that are C# keywords to the
 * parameter fields.
 */
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>One event of a clip file.</summary>
internal sealed class AnimationEventFile
{
    public float time;
    public string? function;
    [JsonPropertyName("float")] public float floatParameter;
    [JsonPropertyName("int")] public int intParameter;
    [JsonPropertyName("string")] public string? stringParameter;
}
