using System.Text.Json.Serialization;

namespace Content;

/// <summary>A waypoint of a jump connection in world units, with the hop's time, height and centre for the scripts.</summary>
public sealed class MapJumpPosition
{
    [JsonPropertyName("x")] public float X { get; set; }
    [JsonPropertyName("y")] public float Y { get; set; }
    [JsonPropertyName("z")] public float Z { get; set; }
    [JsonPropertyName("t")] public float T { get; set; }
    [JsonPropertyName("h")] public float H { get; set; }
    [JsonPropertyName("c")] public float C { get; set; }
}
