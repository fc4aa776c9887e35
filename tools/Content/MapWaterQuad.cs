using System.Text.Json.Serialization;

namespace Content;

/// <summary>A rectangle of water on the ground, in world units: its corner nearest the origin and its size.</summary>
public sealed class MapWaterQuad
{
    [JsonPropertyName("x")] public float X { get; set; }
    [JsonPropertyName("z")] public float Z { get; set; }
    [JsonPropertyName("width")] public float Width { get; set; }
    [JsonPropertyName("depth")] public float Depth { get; set; }
}
