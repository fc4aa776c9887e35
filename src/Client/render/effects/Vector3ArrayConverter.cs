using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Client;

/// <summary>Reads and writes a vector as an array of three finite numbers, [x, y, z].</summary>
internal sealed class Vector3ArrayConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        float[] v = NumberArray.Read(ref reader, 3);
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        NumberArray.Write(writer, value.x, value.y, value.z);
}
