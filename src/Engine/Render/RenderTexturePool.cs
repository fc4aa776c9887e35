namespace Engine;

/// <summary>
/// The pool of temporary render textures. A request takes a free texture of the same size, depth, format and
/// sampling count, or makes one; a release hands it back for the next request, in this frame or a later one.
/// Free textures that no request took for <see cref="FramesToKeep"/> frames are destroyed at the end of a
/// frame. Textures still taken at the end of a frame stay taken (they are the caller's until released).
/// </summary>
internal static class RenderTexturePool
{
    public const int FramesToKeep = 3;

    private sealed class Entry
    {
        public Entry(RenderTexture texture) => Texture = texture;
        public RenderTexture Texture { get; }
        public bool InUse;
        public int LastUsedFrame;
    }

    private static readonly List<Entry> s_entries = new();
    private static int s_serial;

    static RenderTexturePool() => Runtime.Resetting += Clear;

    /// <summary>The number of pooled textures, taken and free.</summary>
    public static int Count => s_entries.Count;

    public static int InUseCount => s_entries.Count(e => e.InUse);

    public static RenderTexture Get(int width, int height, int depth, RenderTextureFormat format, int antiAliasing)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        depth = RenderTexture.NormaliseDepth(depth);
        format = RenderTexture.Normalise(format);
        antiAliasing = Math.Max(1, antiAliasing);
        foreach (Entry e in s_entries)
        {
            RenderTexture t = e.Texture;
            if (e.InUse || !Object.IsAlive(t))
                continue;
            if (t.width == width && t.height == height && t.depth == depth && t.format == format && t.antiAliasing == antiAliasing)
            {
                e.InUse = true;
                e.LastUsedFrame = Time.frameCount;
                t.filterMode = FilterMode.Bilinear;
                t.wrapMode = TextureWrapMode.Clamp;
                return t;
            }
        }
        var rt = new RenderTexture(width, height, depth, format)
        {
            name = "Temporary " + (++s_serial).ToString(System.Globalization.CultureInfo.InvariantCulture),
            antiAliasing = antiAliasing,
            IsTemporary = true,
            hideFlags = HideFlags.DontSave,
        };
        s_entries.Add(new Entry(rt) { InUse = true, LastUsedFrame = Time.frameCount });
        return rt;
    }

    public static void Release(RenderTexture? texture)
    {
        if (texture is null)
            return;
        Entry? e = s_entries.Find(x => ReferenceEquals(x.Texture, texture));
        if (e == null)
        {
            Debug.LogError($"RenderTexture.ReleaseTemporary: '{texture.name}' is not a temporary texture.");
            return;
        }
        if (!e.InUse)
            return;
        e.InUse = false;
        e.LastUsedFrame = Time.frameCount;
        if (ReferenceEquals(RenderTexture.active, texture))
            RenderTexture.SetActiveWithoutBinding(null);
    }

    public static bool IsInUse(RenderTexture texture) => s_entries.Exists(e => ReferenceEquals(e.Texture, texture) && e.InUse);

    /// <summary>Destroys the free textures that went unused for <see cref="FramesToKeep"/> frames.</summary>
    public static void EndFrame()
    {
        for (int i = s_entries.Count - 1; i >= 0; i--)
        {
            Entry e = s_entries[i];
            if (!Object.IsAlive(e.Texture))
            {
                s_entries.RemoveAt(i);
                continue;
            }
            if (!e.InUse && Time.frameCount - e.LastUsedFrame >= FramesToKeep)
            {
                s_entries.RemoveAt(i);
                Object.DestroyImmediate(e.Texture);
            }
        }
    }

    /// <summary>Drops a texture destroyed by its owner.</summary>
    public static void Forget(RenderTexture texture) => s_entries.RemoveAll(e => ReferenceEquals(e.Texture, texture));

    public static void Clear()
    {
        foreach (Entry e in s_entries.ToArray())
            if (Object.IsAlive(e.Texture))
                e.Texture.ReleaseDeviceData();
        s_entries.Clear();
    }
}
