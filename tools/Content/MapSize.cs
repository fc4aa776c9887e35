using System.Text.Json.Serialization;

namespace Content;

/// <summary>A width and a height (along x and z), in the units the key of map.json names.</summary>
public sealed class MapSize
{
    [JsonPropertyName("width")] public int Width { get; set; }
    [JsonPropertyName("height")] public int Height { get; set; }
}
