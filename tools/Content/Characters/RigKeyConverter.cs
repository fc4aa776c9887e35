/*
 * Maps the array form of a key onto RigKeyFile and back, checking its shape token by token. The
 * number of angles is left to CharacterRig, which checks it when building its vectors.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Content;

/// <summary>Reads a key [time, [x, y, z]]; anything after the angles is passed over.</summary>
internal sealed class RigKeyConverter : JsonConverter<RigKeyFile>
{
    public override RigKeyFile Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray || !reader.Read() || reader.TokenType != JsonTokenType.Number)
            throw new JsonException("a key is [time, [x, y, z]]");
        float time = reader.GetSingle();
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
            throw new JsonException("a key is [time, [x, y, z]]");
        float[] euler = JsonSerializer.Deserialize<float[]>(ref reader, options)!;
        // Skip passes over a nested array or object whole, so its closing bracket is not taken for
        // the key's own. The serializer requires the reader to finish on the key's EndArray.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            reader.Skip();
        return new RigKeyFile(time, euler);
    }

    public override void Write(Utf8JsonWriter writer, RigKeyFile value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.Time);
        JsonSerializer.Serialize(writer, value.Euler, options);
        writer.WriteEndArray();
    }
}
