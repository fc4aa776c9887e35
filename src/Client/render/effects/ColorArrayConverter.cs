using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Client;

/// <summary>Reads and writes a colour as an array of four finite numbers, [r, g, b, a].</summary>
internal sealed class ColorArrayConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        float[] v = NumberArray.Read(ref reader, 4);
        return new Color(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        NumberArray.Write(writer, value.r, value.g, value.b, value.a);
}
