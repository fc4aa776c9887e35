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

    /// <summary>The clip of a JSON object in this format (also a clip held inside another file), or null and the reason.</summary>
    internal static AnimationClip? ReadElement(JsonElement root, string name, out string error)
    {
        error = "";
        try
        {
            if (root.ValueKind != JsonValueKind.Object) return Fail("the text is not a JSON object", out error);
            var clip = new AnimationClip { name = AssetNames.ShortName(name ?? "") };
            if (root.TryGetProperty("name", out JsonElement n) && n.ValueKind == JsonValueKind.String) clip.name = n.GetString()!;
            if (root.TryGetProperty("wrapMode", out JsonElement w))
            {
                if (w.ValueKind != JsonValueKind.String || !Enum.TryParse(w.GetString(), false, out WrapMode mode) || int.TryParse(w.GetString(), out _))
                    return Fail($"unknown wrap mode {w}", out error);
                clip.wrapMode = mode;
            }
            if (root.TryGetProperty("length", out JsonElement len)) clip.SetLength(len.GetSingle());
            if (root.TryGetProperty("frameRate", out JsonElement fr)) clip.frameRate = fr.GetSingle();
            if (root.TryGetProperty("legacy", out JsonElement lg)) clip.legacy = lg.GetBoolean();
            if (!root.TryGetProperty("curves", out JsonElement curves) || curves.ValueKind != JsonValueKind.Array)
                return Fail("\"curves\" must be a list", out error);
            int i = 0;
            foreach (JsonElement c in curves.EnumerateArray())
            {
                string where = $"curve {i++}";
                if (c.ValueKind != JsonValueKind.Object) return Fail($"{where} is not an object", out error);
                string path = c.TryGetProperty("path", out JsonElement p) ? p.GetString() ?? "" : "";
                string typeName = c.TryGetProperty("type", out JsonElement t) ? t.GetString() ?? "" : "Transform";
                Type? type = TypeFinder.Find(typeName, typeof(Component));
                if (type == null) return Fail($"{where}: no component class '{typeName}'", out error);
                if (!c.TryGetProperty("property", out JsonElement prop) || string.IsNullOrEmpty(prop.GetString()))
                    return Fail($"{where} needs a \"property\"", out error);
                if (!c.TryGetProperty("keys", out JsonElement keys) || keys.ValueKind != JsonValueKind.Array || keys.GetArrayLength() == 0)
                    return Fail($"{where} needs a list of \"keys\"", out error);
                var frames = new List<Keyframe>();
                foreach (JsonElement k in keys.EnumerateArray())
                {
                    if (k.ValueKind != JsonValueKind.Array || (k.GetArrayLength() != 2 && k.GetArrayLength() != 4))
                        return Fail($"{where}: a key is [time, value] or [time, value, inTangent, outTangent]", out error);
                    float[] v = k.EnumerateArray().Select(x => x.GetSingle()).ToArray();
                    frames.Add(v.Length == 2 ? new Keyframe(v[0], v[1]) : new Keyframe(v[0], v[1], v[2], v[3]));
                }
                clip.SetCurve(path, type, prop.GetString()!, new AnimationCurve(frames.ToArray()));
            }
            if (root.TryGetProperty("events", out JsonElement events))
            {
                if (events.ValueKind != JsonValueKind.Array) return Fail("\"events\" must be a list", out error);
                foreach (JsonElement e in events.EnumerateArray())
                {
                    if (!e.TryGetProperty("function", out JsonElement f) || string.IsNullOrEmpty(f.GetString()))
                        return Fail("an event needs a \"function\"", out error);
                    clip.AddEvent(new AnimationEvent
                    {
                        time = e.TryGetProperty("time", out JsonElement et) ? et.GetSingle() : 0f,
                        functionName = f.GetString()!,
                        floatParameter = e.TryGetProperty("float", out JsonElement ef) ? ef.GetSingle() : 0f,
                        intParameter = e.TryGetProperty("int", out JsonElement ei) ? ei.GetInt32() : 0,
                        stringParameter = e.TryGetProperty("string", out JsonElement es) ? es.GetString() ?? "" : "",
                    });
                }
            }
            return clip;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return Fail(e.Message, out error);
        }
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
