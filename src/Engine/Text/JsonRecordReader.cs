using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// Reads JSON into plain records by public field name, through the serializer: integers, floats, booleans,
/// strings, {x,y}, {x,y,z} and {x,y,z,w} objects, records and arrays of any of these. A key that names no field is
/// skipped, an absent key keeps the value of a new record, and a value of the wrong kind (a string for an integer,
/// a fraction for an integer, a number out of range, a float that is not finite) is an error naming where it is.
/// Numbers are JSON numbers, so the reading does not depend on the culture of the machine. A field may name its own
/// converter; one that refuses a value with a <see cref="JsonValueException"/> has its words in the error.
/// </summary>
internal static class JsonRecordReader
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.Strict,
        Converters = { new FiniteFloatConverter() },
    };

    /// <summary>The reader's options with <paramref name="converters"/> added, and a null where a field is not
    /// declared nullable refused; made once by a format that stores some values its own way.</summary>
    public static JsonSerializerOptions OptionsWith(params JsonConverter[] converters)
    {
        var options = new JsonSerializerOptions(s_options) { RespectNullableAnnotations = true };
        foreach (JsonConverter c in converters)
            options.Converters.Add(c);
        return options;
    }

    public static bool TryRead<T>(string? json, [NotNullWhen(true)] out T? record, out string error) where T : class, new() =>
        TryRead(json, s_options, out record, out error);

    public static bool TryRead<T>(string? json, JsonSerializerOptions options, [NotNullWhen(true)] out T? record, out string error)
        where T : class, new()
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
            return TryRead(doc.RootElement, options, out record, out error);
        }
        catch (JsonException e)
        {
            error = "not valid JSON: " + e.Message;
            return false;
        }
    }

    /// <summary>Reads a record from a JSON object already parsed (one held inside another file).</summary>
    public static bool TryRead<T>(JsonElement element, JsonSerializerOptions options, [NotNullWhen(true)] out T? record, out string error)
        where T : class, new()
    {
        record = null;
        if (element.ValueKind != JsonValueKind.Object)
        {
            error = "the text is not a JSON object";
            return false;
        }
        try
        {
            record = element.Deserialize<T>(options);
        }
        catch (JsonValueException e) when (e.Path is { Length: > 2 } path)
        {
            error = "'" + path[2..] + "': " + e.Message;
            return false;
        }
        catch (JsonException e) when (e.Path is { Length: > 2 } path)
        {
            string where = path[2..];
            error = "'" + where + "': expected " + Expected(typeof(T), where);
            return false;
        }
        catch (JsonException e)
        {
            error = "not valid JSON: " + e.Message;
            return false;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or FormatException)
        {
            error = "not valid JSON: " + e.Message;
            return false;
        }
        if (record == null)
        {
            error = "the text is not a JSON object";
            return false;
        }
        error = "";
        return true;
    }

    /// <summary>What the field at a serializer path ("jumpInfos[0].jumpId") of <paramref name="root"/> holds, in words.</summary>
    private static string Expected(Type root, string path)
    {
        Type type = root;
        foreach (string part in path.Split('.'))
        {
            string name = part.Split('[')[0];
            if (name.Length > 0)
            {
                if ((type.GetField(name) ?? type.GetFields().FirstOrDefault(f => f.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name == name))
                    is not { } field)
                    return "a value of another kind";
                type = field.FieldType;
            }
            for (int i = part.IndexOf('['); i >= 0; i = part.IndexOf('[', i + 1))
                type = type.IsArray ? type.GetElementType()! : type.IsGenericType ? type.GetGenericArguments()[0] : type;
        }
        type = Nullable.GetUnderlyingType(type) ?? type;
        return type == typeof(int) || type == typeof(long) || type == typeof(short) || type == typeof(byte) ? "a whole number"
            : type == typeof(float) || type == typeof(double) ? "a finite number"
            : type == typeof(bool) ? "true or false"
            : type == typeof(string) ? "a string"
            : type.IsArray || type.IsGenericType ? "an array"
            : "an object";
    }
}
