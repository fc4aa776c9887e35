namespace Engine;

/// <summary>A set of layers as a bit mask (bit n = layer n); converts to and from int.</summary>
public struct LayerMask : IEquatable<LayerMask>
{
    private int _mask;

    public int value
    {
        readonly get => _mask;
        set => _mask = value;
    }

    public static implicit operator int(LayerMask mask) => mask._mask;

    public static implicit operator LayerMask(int intVal) => new() { _mask = intVal };

    /// <summary>The layer index of a name, or -1 when no layer has it.</summary>
    public static int NameToLayer(string layerName) => TagManager.NameToLayer(layerName);

    public static string LayerToName(int layer) => TagManager.LayerToName(layer);

    /// <summary>The mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (string n in layerNames)
        {
            int layer = TagManager.NameToLayer(n);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public readonly bool Equals(LayerMask other) => _mask == other._mask;
    public override readonly bool Equals(object? obj) => obj is LayerMask m && Equals(m);
    public override readonly int GetHashCode() => _mask;
    public override readonly string ToString() => _mask.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
