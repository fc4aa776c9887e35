/*
 * Turns JSON text into a new object graph through reflection, driven by the target type rather
 * than by the JSON. TryRead parses the text and hands the root to TryReadValue, which picks a
 * reader by type; the record, array and vector readers call it again for their parts, so nesting
 * follows the field types. A dotted path travels down with the calls and ends up in the message
 * that Fail builds. The first error stops the whole read, and the caller then gets a null record.
 * Nothing is shared between calls.
 */
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using Engine;

namespace Client;

/// <summary>
/// Reads JSON into plain records by public field name: integers, floats, booleans, strings, {x,y}, {x,y,z} and
/// {x,y,z,w} objects, records and arrays of any of these. A key that names no field is skipped, an absent key
/// keeps the value of a new record, and a value of the wrong kind (a string for an integer, a fraction for an
/// integer, a number out of range) is an error naming where it is. Numbers are JSON numbers, so the reading does
/// not depend on the culture of the machine.
/// </summary>
internal static class JsonRecordReader
{
    /// <summary>
    /// On success the record is non-null and error is empty; on failure record is null and error
    /// says why. Trailing commas are accepted, but JSON comments are not, because the parser's
    /// default refuses them.
    /// </summary>
    public static bool TryRead<T>(string? json, [NotNullWhen(true)] out T? record, out string error) where T : class, new()
    {
        record = null;
        if (string.IsNullOrWhiteSpace(json))
        {
            error = "the text is empty";
            return false;
        }
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true });
            if (!TryReadValue(doc.RootElement, typeof(T), "", out object? value, out error))
                return false;
            // The text "null" passes TryReadValue as a null reference, so it is caught here and
            // not by the object check in TryReadRecord.
            record = value as T;
            if (record == null)
            {
                error = "the text is not a JSON object";
                return false;
            }
            return true;
        }
        catch (JsonException e)
        {
            error = "not valid JSON: " + e.Message;
            return false;
        }
    }

    private static bool TryReadValue(JsonElement element, Type type, string where, out object? value, out string error)
    {
        value = null;
        error = "";
        // Runs before the type tests so that strings, arrays and records may be null. For an int,
        // float, bool or vector a JSON null falls through and fails as a wrong kind.
        if (element.ValueKind == JsonValueKind.Null && !type.IsValueType)
            return true;
        if (type == typeof(int))
        {
            // TryGetInt32 refuses a fraction or exponent even when the value is whole, so 2.0
            // fails, as does 2147483648.
            if (element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int i))
            {
                value = i;
                return true;
            }
            return Fail(where, "a whole number", element, out error);
        }
        if (type == typeof(float))
        {
            // The check follows the narrowing: 1e39 is a finite double but becomes infinity as a
            // float, and is refused.
            if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out double d)
                && float.IsFinite((float)d))
            {
                value = (float)d;
                return true;
            }
            return Fail(where, "a number", element, out error);
        }
        if (type == typeof(bool))
        {
            if (element.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                value = element.GetBoolean();
                return true;
            }
            return Fail(where, "true or false", element, out error);
        }
        if (type == typeof(string))
        {
            if (element.ValueKind == JsonValueKind.String)
            {
                value = element.GetString();
                return true;
            }
            return Fail(where, "a string", element, out error);
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4))
            return TryReadVector(element, type, where, out value, out error);
        if (type.IsArray)
            return TryReadArray(element, type.GetElementType()!, where, out value, out error);
        // Strings and arrays are classes too, so they must be dealt with above this test.
        if (type.IsClass && type.GetConstructor(Type.EmptyTypes) != null)
            return TryReadRecord(element, type, where, out value, out error);
        error = $"{Where(where)}: fields of type {type.Name} cannot be read";
        return false;
    }

    private static bool TryReadRecord(JsonElement element, Type type, string where, out object? value, out string error)
    {
        value = null;
        if (element.ValueKind != JsonValueKind.Object)
            return Fail(where, "an object", element, out error);
        // The constructor and field initialisers run here, which is what gives absent keys their
        // defaults.
        object record = Activator.CreateInstance(type)!;
        foreach (JsonProperty property in element.EnumerateObject())
        {
            // The match is case-sensitive and sees fields only, not properties. The value of a
            // skipped key is not checked; when a key occurs twice, the later value wins.
            FieldInfo? field = type.GetField(property.Name, BindingFlags.Public | BindingFlags.Instance);
            if (field == null || field.IsInitOnly)
                continue;
            // The path grows by level: reading a JumpInfo gives "positions", then "positions[1]",
            // then "positions[1].x".
            string at = where.Length == 0 ? property.Name : where + "." + property.Name;
            if (!TryReadValue(property.Value, field.FieldType, at, out object? fieldValue, out error))
                return false;
            // A JSON null replaces an array or nested record with null even where the new object
            // had a default, so callers must check such fields.
            if (fieldValue != null || !field.FieldType.IsValueType)
                field.SetValue(record, fieldValue ?? DefaultOf(field, record));
        }
        value = record;
        error = "";
        return true;
    }

    // A JSON null keeps the record's own default for strings, so text fields are never null.
    private static object? DefaultOf(FieldInfo field, object record) =>
        field.FieldType == typeof(string) ? field.GetValue(record) ?? "" : null;

    /// <summary>
    /// Null items of a reference type stay null, strings included, since DefaultOf serves fields
    /// and not array items.
    /// </summary>
    private static bool TryReadArray(JsonElement element, Type itemType, string where, out object? value, out string error)
    {
        value = null;
        if (element.ValueKind != JsonValueKind.Array)
            return Fail(where, "an array", element, out error);
        Array array = Array.CreateInstance(itemType, element.GetArrayLength());
        int index = 0;
        foreach (JsonElement item in element.EnumerateArray())
        {
            if (!TryReadValue(item, itemType, $"{where}[{index}]", out object? itemValue, out error))
                return false;
            array.SetValue(itemValue, index++);
        }
        value = array;
        error = "";
        return true;
    }

    private static bool TryReadVector(JsonElement element, Type type, string where, out object? value, out string error)
    {
        value = null;
        if (element.ValueKind != JsonValueKind.Object)
            return Fail(where, "an object with x, y" + (type == typeof(Vector2) ? "" : type == typeof(Vector3) ? ", z" : ", z, w"),
                element, out error);
        // The span starts zeroed, so a missing component reads as 0: {"y":2} gives (0, 2, 0) for a
        // Vector3.
        Span<float> parts = stackalloc float[4];
        string[] names = type == typeof(Vector2) ? ["x", "y"] : type == typeof(Vector3) ? ["x", "y", "z"] : ["x", "y", "z", "w"];
        for (int i = 0; i < names.Length; i++)
        {
            if (!element.TryGetProperty(names[i], out JsonElement part))
                continue;
            if (!TryReadValue(part, typeof(float), where + "." + names[i], out object? f, out error))
                return false;
            parts[i] = (float)f!;
        }
        // Boxed one by one: a conditional expression would convert them all to one vector type.
        if (type == typeof(Vector2))
            value = new Vector2(parts[0], parts[1]);
        else if (type == typeof(Vector3))
            value = new Vector3(parts[0], parts[1], parts[2]);
        else
            value = new Vector4(parts[0], parts[1], parts[2], parts[3]);
        error = "";
        return true;
    }

    private static bool Fail(string where, string expected, JsonElement found, out string error)
    {
        // Strings and numbers are quoted as written in the JSON; anything else shows only its
        // kind, such as "object" or "null", which keeps nested content out of the message.
        string text = found.ValueKind is JsonValueKind.String or JsonValueKind.Number
            ? found.GetRawText()
            : found.ValueKind.ToString().ToLowerInvariant();
        if (text.Length > 40)
            text = text[..40] + "…";
        error = $"{Where(where)}: expected {expected}, found {text}";
        return false;
    }

    private static string Where(string where) => where.Length == 0 ? "the top level" : "'" + where + "'";
}
