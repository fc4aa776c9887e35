using System.Collections;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Platform.Java;

/// <summary>
/// Reads the desktop shell's settings from a JSON file, so the publisher test accounts, the answer texts and the
/// app information can live in a local file beside the player. Property names are those of
/// <see cref="JavaShellSettings"/> in any letter case ("featureLevel", "accounts", "replies", ...); comments and
/// trailing commas are allowed; an unknown name is an error, so a misspelt setting is not silently ignored.
/// Only the settings the file names change: "replies", "texts" and "flags" add to (or replace entries of) the
/// tables already there, and a reply set to null removes one; every other named setting is replaced. Error texts
/// name the place in the file, never a value from it.
/// </summary>
public static class JavaShellSettingsFile
{
    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// Reads the file into <paramref name="settings"/>. On failure <paramref name="settings"/> is left as it was
    /// and <paramref name="error"/> says why.
    /// </summary>
    public static bool TryRead(string path, JavaShellSettings settings, out string error)
    {
        JavaShellSettings? read;
        string[] named;
        try
        {
            using JsonDocument document = JsonDocument.Parse(File.ReadAllBytes(path), s_documentOptions);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                error = $"{path}: the file holds no settings";
                return false;
            }
            named = document.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
            read = document.Deserialize<JavaShellSettings>(s_options);
        }
        catch (JsonException e)
        {
            error = $"{path}: not valid shell settings (line {(e.LineNumber ?? 0) + 1}, {e.Path ?? "$"})";
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"{path}: {e.GetType().Name}";
            return false;
        }
        if (read == null)
        {
            error = $"{path}: the file holds no settings";
            return false;
        }

        foreach (PropertyInfo p in typeof(JavaShellSettings).GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanWrite || !named.Any(n => n.Equals(p.Name, StringComparison.OrdinalIgnoreCase)))
                continue;
            object? value = p.GetValue(read);
            if (value is IDictionary entries && p.GetValue(settings) is IDictionary table)
            {
                foreach (DictionaryEntry entry in entries)
                {
                    if (entry.Value == null)
                        table.Remove(entry.Key);
                    else
                        table[entry.Key] = entry.Value;
                }
            }
            else
            {
                p.SetValue(settings, value);
            }
        }
        error = "";
        return true;
    }
}
