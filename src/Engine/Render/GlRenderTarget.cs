/*
 * Gives a render texture something the GL can draw into and later sample. Create allocates the
 * colour texture and optional depth buffer, attaches them to a new framebuffer and checks that the
 * driver accepts the combination. On refusal it disposes the half-made target and returns null
 * with a message. Size and formats are fixed at creation. Because Create changes the framebuffer
 * binding and Dispose retires GL names, both tell the device to forget what it remembers.
 */
namespace Engine;

/// <summary>
/// The device's copy of a <see cref="RenderTexture"/>: a framebuffer with a colour texture and, with depth, a
/// depth (16-bit) or depth-and-stencil (24 + 8 bits) render buffer.
/// </summary>
internal sealed unsafe class GlRenderTarget : DeviceResource
{
    private readonly RaylibRenderDevice _device;

    private GlRenderTarget(RaylibRenderDevice device) => _device = device;

    public uint Framebuffer { get; private set; }
    public uint ColorTexture { get; private set; }
    public uint DepthBuffer { get; private set; }
    public bool HasStencil { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }
    public int SamplerVersion = -1;

    public static GlRenderTarget? Create(RaylibRenderDevice device, RenderTexture rt, out string error)
    {
        error = "";
        var t = new GlRenderTarget(device) { Width = rt.width, Height = rt.height };
        uint fbo, tex;
        GlApi.GenFramebuffers(1, &fbo);
        GlApi.GenTextures(1, &tex);
        t.Framebuffer = fbo;
        t.ColorTexture = tex;
        // ARGBHalf, for instance, gives RGBA16F storage; a format not listed there falls back to
        // RGBA8.
        var (internalFormat, format, type) = GlConvert.RenderFormat(rt.format);
        GlApi.BindTexture(GlApi.TEXTURE_2D, tex);
        // Null data reserves storage without filling it, so the contents are undefined until the
        // target is cleared or drawn.
        GlApi.TexImage2D(GlApi.TEXTURE_2D, 0, (int)internalFormat, rt.width, rt.height, 0, format, type, null);
        // GL's default minifying filter expects mipmaps; with level 0 alone, sampling would treat
        // the texture as incomplete.
        GlApi.TexParameteri(GlApi.TEXTURE_2D, GlApi.TEXTURE_MIN_FILTER, GlApi.LINEAR);
        GlApi.TexParameteri(GlApi.TEXTURE_2D, GlApi.TEXTURE_MAG_FILTER, GlApi.LINEAR);
        GlApi.TexParameteri(GlApi.TEXTURE_2D, GlApi.TEXTURE_WRAP_S, GlApi.CLAMP_TO_EDGE);
        GlApi.TexParameteri(GlApi.TEXTURE_2D, GlApi.TEXTURE_WRAP_T, GlApi.CLAMP_TO_EDGE);
        GlApi.TexParameteri(GlApi.TEXTURE_2D, GlApi.TEXTURE_MAX_LEVEL, 0);
        GlApi.BindTexture(GlApi.TEXTURE_2D, 0);
        GlApi.BindFramebuffer(GlApi.FRAMEBUFFER, fbo);
        GlApi.FramebufferTexture2D(GlApi.FRAMEBUFFER, GlApi.COLOR_ATTACHMENT0, GlApi.TEXTURE_2D, tex, 0);
        // With depth 0 no buffer is made: DepthBuffer stays 0 and HasStencil false, whatever the
        // render texture says about stencil.
        if (rt.depth > 0)
        {
            uint rb;
            GlApi.GenRenderbuffers(1, &rb);
            t.DepthBuffer = rb;
            t.HasStencil = rt.hasStencil;
            GlApi.BindRenderbuffer(GlApi.RENDERBUFFER, rb);
            GlApi.RenderbufferStorage(GlApi.RENDERBUFFER, t.HasStencil ? GlApi.DEPTH24_STENCIL8 : GlApi.DEPTH_COMPONENT16, rt.width, rt.height);
            GlApi.BindRenderbuffer(GlApi.RENDERBUFFER, 0);
            // The attachment point must match the storage chosen above: packed depth and stencil
            // go to the combined point, depth alone to the depth point.
            GlApi.FramebufferRenderbuffer(GlApi.FRAMEBUFFER, t.HasStencil ? GlApi.DEPTH_STENCIL_ATTACHMENT : GlApi.DEPTH_ATTACHMENT,
                GlApi.RENDERBUFFER, rb);
        }
        // Checks the framebuffer bound at this moment, so it must come before the unbinding.
        uint status = GlApi.CheckFramebufferStatus(GlApi.FRAMEBUFFER);
        GlApi.BindFramebuffer(GlApi.FRAMEBUFFER, 0);
        // The bindings above went straight to the GL, so what the device remembers as bound no
        // longer holds.
        device.ForgetBoundTarget();
        if (status != GlApi.FRAMEBUFFER_COMPLETE)
        {
            error = $"the framebuffer of render texture '{rt.name}' ({rt.width} x {rt.height}, {rt.format}, depth {rt.depth}) is incomplete (0x{status:X})";
            // The names were stored in the object as they were made, so Dispose can release them
            // all.
            t.Dispose();
            return null;
        }
        return t;
    }

    public override void Dispose()
    {
        // Runs before the names are cleared, and even when the context is gone.
        _device.ForgetMixedTargets(this);
        if (_device.ContextAlive)
        {
            uint fbo = Framebuffer, tex = ColorTexture, rb = DepthBuffer;
            if (fbo != 0) GlApi.DeleteFramebuffers(1, &fbo);
            if (tex != 0) GlApi.DeleteTextures(1, &tex);
            if (rb != 0) GlApi.DeleteRenderbuffers(1, &rb);
        }
        // Cleared in either case, so a second Dispose deletes nothing.
        Framebuffer = ColorTexture = DepthBuffer = 0;
    }
}
