namespace Engine;

/// <summary>
/// The sorting layers that order transparent renderers before their order in layer: "Default" (id 0) and the
/// layers the game adds, drawn in the order they were added. A renderer on an unknown layer sorts as "Default".
/// </summary>
public readonly struct SortingLayer
{
    private static readonly List<(int Id, string Name)> s_layers = new() { (0, "Default") };
    private static int s_nextId = 1;

    static SortingLayer() => Runtime.Resetting += Reset;

    private SortingLayer(int id, string name)
    {
        this.id = id;
        this.name = name;
    }

    public int id { get; }
    public string name { get; }

    /// <summary>The position in the drawing order.</summary>
    public int value => GetLayerValueFromID(id);

    public static SortingLayer[] layers => s_layers.Select(l => new SortingLayer(l.Id, l.Name)).ToArray();

    /// <summary>Adds a layer after the existing ones and returns its id (the existing id when the name is known).</summary>
    public static int Add(string name)
    {
        if (string.IsNullOrEmpty(name))
            return 0;
        int existing = NameToID(name);
        if (existing != 0 || name == "Default")
            return existing;
        int id = s_nextId++;
        s_layers.Add((id, name));
        return id;
    }

    /// <summary>The id of a layer name; 0 ("Default") for an unknown name.</summary>
    public static int NameToID(string name)
    {
        foreach (var l in s_layers)
            if (l.Name == name) return l.Id;
        return 0;
    }

    public static string IDToName(int id)
    {
        foreach (var l in s_layers)
            if (l.Id == id) return l.Name;
        return "";
    }

    public static bool IsValid(int id) => s_layers.Exists(l => l.Id == id);

    /// <summary>The drawing position of a layer id (that of "Default" for an unknown id).</summary>
    public static int GetLayerValueFromID(int id)
    {
        int fallback = -1;
        for (int i = 0; i < s_layers.Count; i++)
        {
            if (s_layers[i].Id == id) return i;
            if (s_layers[i].Id == 0 && fallback < 0) fallback = i;
        }
        return fallback;
    }

    public static int GetLayerValueFromName(string name) => GetLayerValueFromID(NameToID(name));

    internal static void Reset()
    {
        s_layers.Clear();
        s_layers.Add((0, "Default"));
        s_nextId = 1;
    }
}
