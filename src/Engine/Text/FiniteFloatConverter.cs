using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>Reads a JSON number into a float only when it fits one: a number out of the float's range is an error,
/// not an infinity. The text is read straight to a float, so a value is the float nearest to what the file says.</summary>
internal sealed class FiniteFloatConverter : JsonConverter<float>
{
    public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float f) || !float.IsFinite(f))
            throw new JsonException("expected a finite number");
        return f;
    }

    public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) => writer.WriteNumberValue(value);
}
