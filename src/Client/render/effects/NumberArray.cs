/*
 * Turns a JSON array into floats and back, refusing on reading whatever is not exactly the
 * expected count of finite numbers.
 */
using System.Text.Json;

using Engine;

namespace Client;

/// <summary>A fixed count of finite numbers in a JSON array, for the converters of vectors and colours.</summary>
internal static class NumberArray
{
    public static float[] Read(ref Utf8JsonReader reader, int count)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
            throw new JsonValueException($"expected an array of {count} numbers");
        var v = new List<float>(count);
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            // A number too large for a float can parse as infinity, hence the finite check; a
            // nested array or a null fails on its token type.
            if (reader.TokenType != JsonTokenType.Number || !reader.TryGetSingle(out float f) || !float.IsFinite(f))
                throw new JsonValueException($"expected an array of {count} finite numbers");
            v.Add(f);
        }
        // Checked after the loop, so the message can tell the real count, as for [1, 2] where four
        // are expected.
        if (v.Count != count)
            throw new JsonValueException($"expected an array of {count} numbers, not {v.Count}");
        return v.ToArray();
    }

    public static void Write(Utf8JsonWriter writer, params float[] values)
    {
        writer.WriteStartArray();
        foreach (float f in values)
            writer.WriteNumberValue(f);
        writer.WriteEndArray();
    }
}
