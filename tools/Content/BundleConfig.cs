using System.Text.Json;
using System.Text.Json.Serialization;

namespace Content;

/// <summary>
/// The optional bundle.json of a bundle folder:
/// <code>
/// {
///   "dependencies": ["assets/ui/common.vessarn"],   // bundles needed directly, by client name
///   "manifest": "ui",                                // ui | art | map; default from the bundle name
///   "output": "agent/agent.txt",                     // packaged path other than the folder's
///   "assets": { "login/LG.template": { "name": "Assets/UI/LG.template", "type": "Template" } },
///   "imports": { "msyhbd.ttf": "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf" }
/// }
/// </code>
/// Every key is optional; an unknown key is an error. "imports" adds files from outside content/ (too large, or
/// installed by the system, to keep in the repository), read at build time: each key is the file's path inside the
/// bundle, as if it lay there, and each value the file to read, absolute or relative to the bundle folder; "assets"
/// can rename or retype them like any other file.
/// </summary>
public sealed class BundleConfig
{
    public const string FileName = "bundle.json";

    private static readonly JsonSerializerOptions s_options = new()
    {
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    [JsonPropertyName("dependencies")]
    public List<string>? Dependencies { get; set; }

    [JsonPropertyName("manifest")]
    public string? Manifest { get; set; }

    [JsonPropertyName("output")]
    public string? Output { get; set; }

    [JsonPropertyName("assets")]
    public Dictionary<string, AssetConfig>? Assets { get; set; }

    [JsonPropertyName("imports")]
    public Dictionary<string, string>? Imports { get; set; }

    public static BundleConfig? Parse(string json, out string error)
    {
        try
        {
            var config = JsonSerializer.Deserialize<BundleConfig>(json, s_options);
            error = config == null ? "it is empty" : "";
            return config;
        }
        catch (JsonException e)
        {
            error = e.Message;
            return null;
        }
    }
}
