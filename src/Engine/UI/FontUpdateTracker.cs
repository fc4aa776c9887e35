/*
 * Groups texts by the font they were drawing with when tracked, so Rebuilt can notify just those;
 * a text that changes font must be untracked, then tracked again, or it stays in the old set too.
 */
namespace Engine;

/// <summary>The enabled texts of each font: when a font's atlas is packed again they build their meshes again.</summary>
public static class FontUpdateTracker
{
    private static readonly Dictionary<Font, HashSet<Text>> s_tracked = new(ReferenceEqualityComparer.Instance);

    static FontUpdateTracker() => Runtime.Resetting += () => s_tracked.Clear();

    public static void TrackText(Text t)
    {
        if (t is null) return;
        Font? f = t.ActiveFont;
        if (f is null) return;
        if (!s_tracked.TryGetValue(f, out HashSet<Text>? set)) s_tracked[f] = set = new HashSet<Text>();
        set.Add(t);
    }

    public static void UntrackText(Text t)
    {
        if (t is null) return;
        // Searches every set, since the text's active font may have changed since it was tracked.
        foreach (HashSet<Text> set in s_tracked.Values) set.Remove(t);
    }

    internal static void Rebuilt(Font f)
    {
        if (!s_tracked.TryGetValue(f, out HashSet<Text>? set)) return;
        // The copy lets a text track or untrack itself during the callback.
        foreach (Text t in set.ToArray())
            if (Object.IsAlive(t)) t.FontTextureChanged();
    }
}
