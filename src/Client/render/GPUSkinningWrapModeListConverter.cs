/*
 * Converts wrap-mode arrays between JSON and enum values: reading takes names or numbers and stops
 * at the first bad entry with its text and zero-based position, while writing emits strings that
 * reading accepts.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

using Engine;

namespace Client;

/// <summary>Reads a list of wrap modes, each a member name in any letter case ("Once", "loop") or its number.</summary>
internal sealed class GPUSkinningWrapModeListConverter : JsonConverter<GPUSkinningWrapMode[]>
{
    public override GPUSkinningWrapMode[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonValueException("expected an array of wrap modes");
        var modes = new List<GPUSkinningWrapMode>();
        // Ends with the reader on the closing bracket, where the serializer expects a converter to
        // stop.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // A 32-bit integer is cast whether or not a member has that value, so 7 is kept; 1.5,
            // true, null or a nested array throws.
            if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int n))
                modes.Add((GPUSkinningWrapMode)n);
            else if (reader.TokenType == JsonTokenType.String && Enum.TryParse(reader.GetString(), true, out GPUSkinningWrapMode mode))
                modes.Add(mode);
            else
                throw new JsonValueException($"unknown wrap mode '{Text(ref reader)}' (entry {modes.Count})");
        }
        return modes.ToArray();
    }

    public override void Write(Utf8JsonWriter writer, GPUSkinningWrapMode[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        // A value without a member is written as its digits, "7", which TryParse turns back into
        // 7.
        foreach (GPUSkinningWrapMode mode in value)
            writer.WriteStringValue(mode.ToString());
        writer.WriteEndArray();
    }

    /// <summary>
    /// Takes numbers from the raw token bytes, so 1.5 is reported exactly as written.
    /// </summary>
    private static string Text(ref Utf8JsonReader reader) => reader.TokenType switch
    {
        JsonTokenType.String => reader.GetString() ?? "",
        JsonTokenType.Number or JsonTokenType.True or JsonTokenType.False => System.Text.Encoding.UTF8.GetString(reader.ValueSpan),
        _ => "",
    };
}
