using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The clip file format (files ".anim"), a JSON object:
/// <code>
/// { "name": "bob", "wrapMode": "Loop", "length": 2, "frameRate": 30, "legacy": true,
///   "curves": [ { "path": "Body/Head", "type": "Transform", "property": "localPosition.y",
///                 "keys": [ [0, 0], [1, 0.5, 0, 0], [2, 0] ] } ],
///   "events": [ { "time": 1, "function": "OnStep", "float": 0.5, "int": 2, "string": "left" } ] }
/// </code>
/// A key is [time, value] (flat tangents) or [time, value, inTangent, outTangent]. "type" names a component
/// class ("Transform" by default); "path" is "" for the animated object itself. Only "curves" is required; the
/// wrap mode is a member name of <see cref="WrapMode"/>, "length" fixes the length (otherwise the last key's time).
/// </summary>
public static class AnimationClipFormat
{
    /// <summary>The clip of a text, or null with the reason logged.</summary>
    public static AnimationClip? Read(string json, string name)
    {
        AnimationClip? clip = TryRead(json, name, out string error);
        if (clip == null) Debug.LogError($"The clip '{name}' cannot be read: {error}");
        return clip;
    }

    /// <summary>The clip of a text, or null and the reason.</summary>
    public static AnimationClip? TryRead(string json, string name, out string error)
    {
        try
        {
            using var doc = JsonDocument.Parse(json ?? "");
            return ReadElement(doc.RootElement, name, out error);
        }
        catch (JsonException e)
        {
            return Fail(e.Message, out error);
        }
    }

    private static readonly JsonSerializerOptions s_options = JsonRecordReader.OptionsWith();

    /// <summary>The clip of a JSON object in this format (also a clip held inside another file), or null and the reason.</summary>
    internal static AnimationClip? ReadElement(JsonElement root, string name, out string error)
    {
        if (!JsonRecordReader.TryRead(root, s_options, out AnimationClipFile? file, out error))
            return Fail(error switch
            {
                "'curves': expected an array" => "\"curves\" must be a list",
                "'events': expected an array" => "\"events\" must be a list",
                _ => error,
            }, out error);
        var clip = new AnimationClip { name = AssetNames.ShortName(name ?? "") };
        if (file.name.ValueKind == JsonValueKind.String) clip.name = file.name.GetString()!;
        if (file.wrapMode.ValueKind != JsonValueKind.Undefined)
        {
            JsonElement w = file.wrapMode;
            if (w.ValueKind != JsonValueKind.String || !Enum.TryParse(w.GetString(), false, out WrapMode mode) || int.TryParse(w.GetString(), out _))
                return Fail($"unknown wrap mode {w}", out error);
            clip.wrapMode = mode;
        }
        if (float.IsFinite(file.length)) clip.SetLength(file.length);
        clip.frameRate = file.frameRate;
        clip.legacy = file.legacy;
        if (file.curves == null)
            return Fail("\"curves\" must be a list", out error);
        for (int i = 0; i < file.curves.Length; i++)
        {
            string where = $"curve {i}";
            if (file.curves[i] is not { } c) return Fail($"{where} is not an object", out error);
            string typeName = c.type ?? "";
            Type? type = TypeFinder.Find(typeName, typeof(Component));
            if (type == null) return Fail($"{where}: no component class '{typeName}'", out error);
            if (string.IsNullOrEmpty(c.property))
                return Fail($"{where} needs a \"property\"", out error);
            if (c.keys is not { Length: > 0 } keys)
                return Fail($"{where} needs a list of \"keys\"", out error);
            var frames = new Keyframe[keys.Length];
            for (int k = 0; k < keys.Length; k++)
            {
                if (keys[k] is not { Length: 2 or 4 } v)
                    return Fail($"{where}: a key is [time, value] or [time, value, inTangent, outTangent]", out error);
                frames[k] = v.Length == 2 ? new Keyframe(v[0], v[1]) : new Keyframe(v[0], v[1], v[2], v[3]);
            }
            clip.SetCurve(c.path ?? "", type, c.property, new AnimationCurve(frames));
        }
        if (file.events == null)
            return Fail("\"events\" must be a list", out error);
        foreach (AnimationEventFile? e in file.events)
        {
            if (e == null || string.IsNullOrEmpty(e.function))
                return Fail("an event needs a \"function\"", out error);
            clip.AddEvent(new AnimationEvent
            {
                time = e.time,
                functionName = e.function,
                floatParameter = e.floatParameter,
                intParameter = e.intParameter,
                stringParameter = e.stringParameter ?? "",
            });
        }
        return clip;
    }

    /// <summary>The text of a clip in this format (what <see cref="Read"/> reads back to the same clip).</summary>
    public static string Write(AnimationClip clip)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            WriteClip(w, clip);
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    internal static void WriteClip(Utf8JsonWriter w, AnimationClip clip)
    {
        w.WriteStartObject();
        w.WriteString("name", clip.name);
        w.WriteString("wrapMode", clip.wrapMode.ToString());
        w.WriteNumber("length", clip.length);
        w.WriteNumber("frameRate", clip.frameRate);
        w.WriteBoolean("legacy", clip.legacy);
        w.WriteStartArray("curves");
        foreach (AnimationClipCurve c in clip.Curves)
        {
            w.WriteStartObject();
            w.WriteString("path", c.path);
            w.WriteString("type", TypeFinder.NameOf(c.type));
            w.WriteString("property", c.propertyName);
            w.WriteStartArray("keys");
            foreach (Keyframe k in c.curve.keys)
            {
                w.WriteStartArray();
                w.WriteNumberValue(k.time);
                w.WriteNumberValue(k.value);
                if (k.inTangent != 0f || k.outTangent != 0f)
                {
                    w.WriteNumberValue(k.inTangent);
                    w.WriteNumberValue(k.outTangent);
                }
                w.WriteEndArray();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteStartArray("events");
        foreach (AnimationEvent e in clip.EventList)
        {
            w.WriteStartObject();
            w.WriteNumber("time", e.time);
            w.WriteString("function", e.functionName);
            if (e.floatParameter != 0f) w.WriteNumber("float", e.floatParameter);
            if (e.intParameter != 0) w.WriteNumber("int", e.intParameter);
            if (e.stringParameter.Length > 0) w.WriteString("string", e.stringParameter);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    private static AnimationClip? Fail(string why, out string error)
    {
        error = why;
        return null;
    }
}
