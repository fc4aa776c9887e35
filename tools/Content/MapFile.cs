using System.Text.Json;
using System.Text.Json.Serialization;

namespace Content;

/// <summary>
/// The map.json of a map folder under content/maps (see content/maps/README.md): the map's id, its sizes, its
/// far background, its jump connections and its water meshes. Unknown keys are errors.
/// </summary>
public sealed class MapFile
{
    public const string FileName = "map.json";

    private static readonly JsonSerializerOptions s_options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    [JsonPropertyName("id")] public int Id { get; set; }
    [JsonPropertyName("picture")] public MapSize? Picture { get; set; }
    [JsonPropertyName("plane")] public MapSize? Plane { get; set; }
    [JsonPropertyName("cell")] public MapSize? Cell { get; set; }
    [JsonPropertyName("background")] public MapBackground? Background { get; set; }
    [JsonPropertyName("jumps")] public List<MapJump>? Jumps { get; set; }
    [JsonPropertyName("waters")] public List<MapWater>? Waters { get; set; }

    public static MapFile? Parse(string json, out string error)
    {
        try
        {
            var file = JsonSerializer.Deserialize<MapFile>(json, s_options);
            error = file == null ? "it is empty" : "";
            return file;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }
}
