using System.Text.Json.Serialization;

namespace Content;

/// <summary>A jump connection of map.json: the grid letter of its jump cells, its id, the connection barred straight
/// after it, and the waypoints of its hops.</summary>
public sealed class MapJump
{
    [JsonPropertyName("cell")] public string Cell { get; set; } = "";
    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("mutex")] public int Mutex { get; set; }
    [JsonPropertyName("positions")] public List<MapJumpPosition>? Positions { get; set; }
}
