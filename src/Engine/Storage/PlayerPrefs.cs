using System.Text.Json;
using System.Text.Json.Nodes;

namespace Engine;

/// <summary>
/// Small typed values kept between runs: integers, floats and texts under string keys, stored in the file
/// <see cref="FileName"/> of the data folder (<see cref="Application.persistentDataPath"/>). A key holds one value
/// of one type; reading it as another type gives the default. Changes are written at the end of the frame they
/// were made in, on <see cref="Save"/> and when the application quits (the file is replaced whole, through a
/// temporary file, so a crash leaves the old or the new contents, never half). A file that cannot be read is kept
/// aside as "<see cref="FileName"/>.unreadable" and the values start empty.
/// </summary>
public static class PlayerPrefs
{
    public const string FileName = "PlayerPrefs.json";

    private static readonly Dictionary<string, JsonValue> s_values = new(StringComparer.Ordinal);
    private static string? s_loadedFrom;
    private static bool s_dirty;
    private static bool s_hooked;

    private static string FilePath => Path.Combine(Application.persistentDataPath, FileName);

    public static void SetInt(string key, int value) => Set(key, JsonValue.Create(value));

    public static void SetFloat(string key, float value) => Set(key, JsonValue.Create((double)value));

    public static void SetString(string key, string value) => Set(key, JsonValue.Create(value ?? ""));

    public static int GetInt(string key) => GetInt(key, 0);

    /// <summary>The integer under the key; <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public static int GetInt(string key, int defaultValue) =>
        Find(key) is { } v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i) ? i : defaultValue;

    public static float GetFloat(string key) => GetFloat(key, 0f);

    /// <summary>The float under the key; <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public static float GetFloat(string key, float defaultValue) =>
        Find(key) is { } v && v.GetValueKind() == JsonValueKind.Number && !v.TryGetValue(out int _) && v.TryGetValue(out double d) ? (float)d : defaultValue;

    public static string GetString(string key) => GetString(key, "");

    /// <summary>The text under the key; <paramref name="defaultValue"/> when the key is missing or holds another type.</summary>
    public static string GetString(string key, string defaultValue) =>
        Find(key) is { } v && v.GetValueKind() == JsonValueKind.String ? v.GetValue<string>() : defaultValue;

    public static bool HasKey(string key) => Find(key) != null;

    public static void DeleteKey(string key)
    {
        if (key == null) return;
        Load();
        if (s_values.Remove(key)) MarkDirty();
    }

    public static void DeleteAll()
    {
        Load();
        if (s_values.Count == 0) return;
        s_values.Clear();
        MarkDirty();
    }

    /// <summary>Writes the values to the data folder now (when anything changed since the last write).</summary>
    public static void Save()
    {
        if (!s_dirty || s_loadedFrom == null) return;
        var root = new JsonObject();
        foreach (var (key, value) in s_values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // Floats carry a type mark so that 2.0 stays a float (JSON writes it as 2).
            root[key] = value.GetValueKind() == JsonValueKind.Number && !value.TryGetValue(out int _)
                ? new JsonObject { ["float"] = value.GetValue<double>() }
                : value.DeepClone();
        }
        string path = s_loadedFrom;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            string temp = path + ".writing";
            File.WriteAllText(temp, root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            File.Move(temp, path, overwrite: true);
            s_dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("PlayerPrefs: cannot write " + path + ": " + e.Message);
        }
    }

    private static void Set(string key, JsonValue value)
    {
        if (key == null)
        {
            Debug.LogError("PlayerPrefs: a value needs a key.");
            return;
        }
        Load();
        s_values[key] = value;
        MarkDirty();
    }

    private static JsonValue? Find(string key)
    {
        if (key == null) return null;
        Load();
        return s_values.TryGetValue(key, out JsonValue? v) ? v : null;
    }

    private static void MarkDirty() => s_dirty = true;

    /// <summary>Reads the file of the current data folder, once per folder (a change of folder saves the old one first).</summary>
    private static void Load()
    {
        Hook();
        string path = FilePath;
        if (s_loadedFrom == path) return;
        Save();
        s_values.Clear();
        s_dirty = false;
        s_loadedFrom = path;
        if (!File.Exists(path)) return;
        try
        {
            if (JsonNode.Parse(File.ReadAllText(path)) is not JsonObject root)
                throw new JsonException("the file holds no object");
            foreach (var (key, node) in root)
            {
                if (node is JsonObject typed && typed["float"] is JsonValue f && f.TryGetValue(out double d))
                    s_values[key] = JsonValue.Create(d);
                else if (node is JsonValue v && v.GetValueKind() == JsonValueKind.String)
                    s_values[key] = JsonValue.Create(v.GetValue<string>());
                else if (node is JsonValue n && n.GetValueKind() == JsonValueKind.Number && n.TryGetValue(out int i))
                    s_values[key] = JsonValue.Create(i);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or FormatException)
        {
            s_values.Clear();
            string aside = path + ".unreadable";
            Debug.LogWarning("PlayerPrefs: " + path + " cannot be read (" + e.Message + "); it is kept as " + aside + " and the values start empty.");
            try
            {
                File.Move(path, aside, overwrite: true);
            }
            catch (Exception m) when (m is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    private static void Hook()
    {
        if (s_hooked) return;
        s_hooked = true;
        Runtime.AddFrameHook(FramePhase.EndOfFrame, Save, int.MaxValue, keepOnReset: true);
        Application.quitting += Save;
        Runtime.Resetting += () =>
        {
            Save();
            s_values.Clear();
            s_loadedFrom = null;
        };
    }
}
