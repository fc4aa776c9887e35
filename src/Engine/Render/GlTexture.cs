/*
 * Owns one GL texture name from construction, which needs a current context, until Dispose, and
 * carries the version numbers and mip flag kept beside it.
 */
namespace Engine;

/// <summary>The device's copy of a <see cref="Texture2D"/>: one OpenGL texture.</summary>
internal sealed unsafe class GlTexture : DeviceResource
{
    private readonly RaylibRenderDevice _device;

    public GlTexture(RaylibRenderDevice device)
    {
        _device = device;
        uint id;
        GlApi.GenTextures(1, &id);
        Id = id;
    }

    public uint Id { get; private set; }
    public int ContentVersion = -1;
    public int SamplerVersion = -1;
    public bool HasMips;

    public override void Dispose()
    {
        // After the context is gone only the number is dropped; zeroing Id also makes a second
        // Dispose do nothing.
        if (Id != 0 && _device.ContextAlive)
        {
            uint id = Id;
            GlApi.DeleteTextures(1, &id);
        }
        Id = 0;
    }
}
