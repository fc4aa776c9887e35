namespace Engine;

/// <summary>The compiled variants of one shader, by pass and keyword set; a variant that failed is remembered as null.</summary>
internal sealed class GlShaderVariants : DeviceResource
{
    private readonly RaylibRenderDevice _device;
    private readonly Dictionary<string, GlProgram?> _programs = new(StringComparer.Ordinal);

    public GlShaderVariants(RaylibRenderDevice device) => _device = device;

    public int Count => _programs.Count;

    public bool TryGet(string key, out GlProgram? program) => _programs.TryGetValue(key, out program);

    // The programs found by the very keyword array a draw carried (shaders hand out one shared array per keyword
    // list), so a draw finds its program without building the text key. Bounded: arrays made by other callers
    // would otherwise pile up.
    private readonly Dictionary<(int Pass, string[] Keywords), GlProgram?> _byArray = new();
    private const int MaxByArray = 256;

    public bool TryGet(int pass, string[] keywords, out GlProgram? program) => _byArray.TryGetValue((pass, keywords), out program);

    public void Remember(int pass, string[] keywords, GlProgram? program)
    {
        if (_byArray.Count >= MaxByArray)
            _byArray.Clear();
        _byArray[(pass, keywords)] = program;
    }

    public void Add(string key, GlProgram? program) => _programs[key] = program;

    public override void Dispose()
    {
        if (_device.ContextAlive)
            foreach (GlProgram? p in _programs.Values)
                p?.Delete();
        _programs.Clear();
        _byArray.Clear();
    }
}
