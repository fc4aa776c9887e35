using System.Text.Json.Serialization;

namespace Content;

/// <summary>The far background of a map: picture id (0 for none), scroll speed and rotation in degrees.</summary>
public sealed class MapBackground
{
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("speed")] public int Speed { get; set; }
    [JsonPropertyName("rotation")] public int Rotation { get; set; }
}
