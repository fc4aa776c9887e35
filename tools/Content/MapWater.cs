using System.Text.Json.Serialization;

namespace Content;

/// <summary>
/// A water record of map.json: its rectangles and the world size of one texture repeat, and the material values
/// that go into the region file's record as they are (absent ones are left out, so the client's defaults hold).
/// </summary>
public sealed class MapWater
{
    public const float DefaultUvSize = 256f;

    [JsonPropertyName("quads")] public List<MapWaterQuad>? Quads { get; set; }
    [JsonPropertyName("uvSize")] public float? UvSize { get; set; }
    [JsonPropertyName("indentity")] public float? Indentity { get; set; }
    [JsonPropertyName("waveSpeedX")] public float? WaveSpeedX { get; set; }
    [JsonPropertyName("waveSpeedY")] public float? WaveSpeedY { get; set; }
    [JsonPropertyName("windSpeedX")] public float? WindSpeedX { get; set; }
    [JsonPropertyName("windSpeedY")] public float? WindSpeedY { get; set; }
    [JsonPropertyName("waterColor")] public MapVector? WaterColor { get; set; }
    [JsonPropertyName("lightColor")] public MapVector? LightColor { get; set; }
    [JsonPropertyName("gloss")] public float? Gloss { get; set; }
    [JsonPropertyName("bumpScale")] public float? BumpScale { get; set; }
    [JsonPropertyName("mainTiling")] public MapVector? MainTiling { get; set; }
    [JsonPropertyName("noiseTiling")] public MapVector? NoiseTiling { get; set; }
}
