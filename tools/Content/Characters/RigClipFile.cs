using System.Text.Json.Serialization;

namespace Content;

/// <summary>One clip of a character's source file: keys by bone name, each [time, [x, y, z] Euler angles].</summary>
internal sealed class RigClipFile
{
    [JsonRequired] public string? name;
    [JsonRequired] public int fps;
    [JsonRequired] public float length;
    [JsonRequired] public string? wrap;
    public bool individualDifference;
    public Dictionary<string, RigKeyFile[]>? keys;
    public RigEventFile[]? events;
}
