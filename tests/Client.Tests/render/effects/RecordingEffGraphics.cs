/*
 * Answers the image effects' drawing requests by writing them to lists, so a test can compare the
 * order and wiring of passes as plain strings. GetTemporary hands out real RenderTexture objects
 * whose names give their role, and later calls are logged through those names. Calls keeps one
 * time-ordered log, while Blits keeps the source, target and pass that Chain filters.
 */
using Engine;

namespace Client.Tests.Render.Effects;

/// <summary>
/// Records the image effects' drawing. Temporaries are named by role: "F" the frame with depth and stencil, "B" the
/// first full-size one without depth, "T1", "T2"… later full-size ones in the order taken, "h…" the smaller levels.
/// </summary>
public sealed class RecordingEffGraphics : IImgEffGraphics
{
    private readonly int _fullWidth;
    private int _fullTemps;
    private int _small;

    public RecordingEffGraphics(int fullWidth) => _fullWidth = fullWidth;

    public List<RenderTexture> Taken { get; } = new();
    public List<RenderTexture> Released { get; } = new();
    public List<(string Source, string Dest, int Pass, string SourceTex)> Blits { get; } = new();
    public List<string> Calls { get; } = new();

    public Rect ScreenViewport { get; set; } = new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Textures taken and not yet given back; 0 means the effect returned what it took.
    /// </summary>
    public int Outstanding => Taken.Count(t => !Released.Contains(t));

    public RenderTexture GetTemporary(int width, int height, int depthBits, RenderTextureFormat format)
    {
        // Depth bits are tested first, so "F" does not advance the full-size counter. With a full
        // width of 1920, depthless 1920-wide requests become "B", "T1", "T2", and a 960-wide one
        // becomes "h1".
        string name = depthBits > 0 ? "F" : width == _fullWidth ? (_fullTemps++ == 0 ? "B" : "T" + (_fullTemps - 1)) : "h" + (++_small);
        var rt = new RenderTexture(width, height, depthBits, format) { name = name };
        Taken.Add(rt);
        Calls.Add("take " + name);
        return rt;
    }

    public void ReleaseTemporary(RenderTexture texture)
    {
        // A second release of the same texture fails the test at the call that makes it.
        Assert.DoesNotContain(texture, Released);
        Released.Add(texture);
        Calls.Add("release " + texture.name);
    }

    public void Blit(Texture source, RenderTexture? dest, Material material, int pass)
    {
        // Read at the moment of the blit, because the material may hold another texture by the
        // time the test looks.
        string src = material.GetTexture("_SourceTex") is Texture s ? Name(s) : "";
        Blits.Add((Name(source), dest == null ? "screen" : dest.name, pass, src));
        Calls.Add($"blit {Name(source)}>{(dest == null ? "screen" : dest.name)} {pass}");
    }

    public void BlitToCurrent(Texture source, Material material, int pass)
    {
        Blits.Add((Name(source), "current", pass, ""));
        Calls.Add($"blit {Name(source)}>current {pass}");
    }

    public void Copy(Texture source, RenderTexture? dest)
    {
        // Pass -1 marks a plain copy, which keeps it out of Chain.
        Blits.Add((Name(source), dest == null ? "screen" : dest.name, -1, ""));
        Calls.Add($"copy {Name(source)}>{(dest == null ? "screen" : dest.name)}");
    }

    public void SetTarget(RenderTexture color, RenderTexture depth) => Calls.Add($"target {color.name}+{depth.name}");

    public void ClearColorAndDepth(RenderTexture texture) => Calls.Add("clear " + texture.name);

    private static string Name(Texture t) => t.name == "_DepthColorBuffer" ? "D" : t.name;

    /// <summary>The apply passes (bloom, depth of field, light shafts) as "pass:source>dest".</summary>
    public string Chain() => string.Join("; ", Blits.Where(b => b.Pass is 3 or 6 or 9).Select(b => $"{b.Pass}:{b.SourceTex}>{b.Dest}"));
}
