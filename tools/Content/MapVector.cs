using System.Text.Json.Serialization;

namespace Content;

/// <summary>An {x, y, z, w} or {x, y} value of a water record; absent parts are 0.</summary>
public sealed class MapVector
{
    [JsonPropertyName("x")] public float X { get; set; }
    [JsonPropertyName("y")] public float Y { get; set; }
    [JsonPropertyName("z")] public float Z { get; set; }
    [JsonPropertyName("w")] public float W { get; set; }
}
