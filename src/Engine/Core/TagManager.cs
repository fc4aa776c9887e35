namespace Engine;

/// <summary>
/// The tags and layers a game knows. Tags: "Untagged" and the built-in ones (Respawn, Finish, EditorOnly,
/// MainCamera, Player, GameController, GameManager, UICamera, MainCanvas, Map) plus any the game adds with
/// <see cref="AddTag"/> (scene files can list theirs). Layers 0 to 31: Default 0, TransparentFX 1, Ignore Raycast
/// 2, Water 4, UI 5 are built in; the game names the others with <see cref="DefineLayer"/>.
/// <see cref="Runtime.Reset"/> puts the built-in sets back.
/// </summary>
public static class TagManager
{
    public const string Untagged = "Untagged";

    private static readonly string[] s_builtInTags =
    {
        Untagged, "Respawn", "Finish", "EditorOnly", "MainCamera", "Player", "GameController",
        "GameManager", "UICamera", "MainCanvas", "Map",
    };

    private static readonly (int Index, string Name)[] s_builtInLayers =
    {
        (0, "Default"), (1, "TransparentFX"), (2, "Ignore Raycast"), (4, "Water"), (5, "UI"),
    };

    private static readonly object s_lock = new();
    private static readonly List<string> s_tags = new();
    private static readonly string?[] s_layers = new string?[32];

    static TagManager() => Reset();

    /// <summary>The defined tags, built-in ones first.</summary>
    public static IReadOnlyList<string> tags
    {
        get
        {
            lock (s_lock) return s_tags.ToArray();
        }
    }

    public static bool IsTagDefined(string? tag)
    {
        if (string.IsNullOrEmpty(tag)) return false;
        lock (s_lock) return s_tags.Contains(tag);
    }

    /// <summary>Defines a tag (no effect when it exists); false for an empty name.</summary>
    public static bool AddTag(string tag)
    {
        if (string.IsNullOrEmpty(tag)) return false;
        lock (s_lock)
        {
            if (!s_tags.Contains(tag)) s_tags.Add(tag);
        }
        return true;
    }

    /// <summary>
    /// Names a layer. The built-in layers cannot be renamed; an index outside 0 to 31, an empty name or a name
    /// already used by another layer is refused (false, with an error logged).
    /// </summary>
    public static bool DefineLayer(int index, string name)
    {
        if (index < 0 || index > 31 || string.IsNullOrEmpty(name))
        {
            Debug.LogError($"DefineLayer: layer {index} '{name}' is not valid.");
            return false;
        }
        lock (s_lock)
        {
            if (s_layers[index] == name) return true;
            if (Array.Exists(s_builtInLayers, l => l.Index == index))
            {
                Debug.LogError($"DefineLayer: layer {index} is built in ('{s_layers[index]}').");
                return false;
            }
            if (Array.IndexOf(s_layers, name) >= 0)
            {
                Debug.LogError($"DefineLayer: the name '{name}' is already used by another layer.");
                return false;
            }
            s_layers[index] = name;
        }
        return true;
    }

    /// <summary>The layer index of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string? layerName)
    {
        if (string.IsNullOrEmpty(layerName)) return -1;
        lock (s_lock) return Array.IndexOf(s_layers, layerName);
    }

    /// <summary>The name of a layer, or "" when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer > 31) return "";
        lock (s_lock) return s_layers[layer] ?? "";
    }

    internal static void Reset()
    {
        lock (s_lock)
        {
            s_tags.Clear();
            s_tags.AddRange(s_builtInTags);
            Array.Clear(s_layers);
            foreach ((int index, string name) in s_builtInLayers) s_layers[index] = name;
        }
    }
}
