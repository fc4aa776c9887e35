namespace Engine;

/// <summary>The compiled variants of one shader, by pass and keyword set; a variant that failed is remembered as null.</summary>
internal sealed class GlShaderVariants : DeviceResource
{
    private readonly RaylibRenderDevice _device;
    private readonly Dictionary<string, GlProgram?> _programs = new(StringComparer.Ordinal);

    public GlShaderVariants(RaylibRenderDevice device) => _device = device;

    public int Count => _programs.Count;

    public bool TryGet(string key, out GlProgram? program) => _programs.TryGetValue(key, out program);

    public void Add(string key, GlProgram? program) => _programs[key] = program;

    public override void Dispose()
    {
        if (_device.ContextAlive)
            foreach (GlProgram? p in _programs.Values)
                p?.Delete();
        _programs.Clear();
    }
}
