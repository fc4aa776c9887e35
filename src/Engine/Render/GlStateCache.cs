/*
 * Setters for capabilities, blending, culling, depth, colour mask, stencil and the program all
 * work one way: compare the request with the remembered value, return if equal, otherwise store it
 * and make the GL call. An unset field or missing dictionary entry means unknown, so the first
 * request after construction or Invalidate reaches GL. The cache holds only if state changes go
 * through it; a direct GL call must be followed by Invalidate before the next setter.
 */
namespace Engine;

/// <summary>
/// The OpenGL state the render device last set, so that a draw issues only the calls that change something
/// (software rasterisers revalidate their pipeline on every state call). <see cref="Invalidate"/> forgets
/// everything, for when other code (raylib) may have changed the state.
/// </summary>
internal sealed class GlStateCache
{
    /// <summary>
    /// Keyed by GL capability; a capability with no entry is unknown, which differs from a stored
    /// false (known to be disabled).
    /// </summary>
    private readonly Dictionary<uint, bool> _caps = new();
    /// <summary>
    /// Null equals no requested value, not even zeros, so an unknown state can't be mistaken for
    /// one already set.
    /// </summary>
    private (uint, uint, uint, uint)? _blendFunc;
    private uint? _blendEquation;
    private uint? _frontFace, _cullFace, _depthFunc;
    private bool? _depthMask;
    private (byte, byte, byte, byte)? _colorMask;
    private (uint, int, uint)? _stencilFunc;
    private (uint, uint, uint)? _stencilOp;
    private uint? _stencilMask;
    private uint? _program;

    /// <summary>
    /// Makes no GL call itself. Without it, a setter whose value matches the stale record would
    /// skip a call that is needed.
    /// </summary>
    public void Invalidate()
    {
        _caps.Clear();
        _blendFunc = null;
        _blendEquation = null;
        _frontFace = _cullFace = _depthFunc = null;
        _depthMask = null;
        _colorMask = null;
        _stencilFunc = null;
        _stencilOp = null;
        _stencilMask = null;
        _program = null;
    }

    public unsafe void Set(uint cap, bool on)
    {
        // With no entry the test fails even for on = false, so Disable is still issued once.
        if (_caps.TryGetValue(cap, out bool current) && current == on) return;
        _caps[cap] = on;
        if (on) GlApi.Enable(cap);
        else GlApi.Disable(cap);
    }

    public unsafe void BlendFunc(uint src, uint dst, uint srcA, uint dstA)
    {
        // The four factors count as one value: a change to the alpha pair alone sends them all
        // again.
        if (_blendFunc == (src, dst, srcA, dstA)) return;
        _blendFunc = (src, dst, srcA, dstA);
        GlApi.BlendFuncSeparate(src, dst, srcA, dstA);
    }

    public unsafe void BlendEquation(uint op)
    {
        if (_blendEquation == op) return;
        _blendEquation = op;
        GlApi.BlendEquation(op);
    }

    public unsafe void FrontFace(uint mode)
    {
        if (_frontFace == mode) return;
        _frontFace = mode;
        GlApi.FrontFace(mode);
    }

    public unsafe void CullFace(uint face)
    {
        if (_cullFace == face) return;
        _cullFace = face;
        GlApi.CullFace(face);
    }

    public unsafe void DepthFunc(uint func)
    {
        if (_depthFunc == func) return;
        _depthFunc = func;
        GlApi.DepthFunc(func);
    }

    public unsafe void DepthMask(bool write)
    {
        if (_depthMask == write) return;
        _depthMask = write;
        GlApi.DepthMask(write ? (byte)1 : (byte)0);
    }

    public unsafe void ColorMask(byte r, byte g, byte b, byte a)
    {
        if (_colorMask == (r, g, b, a)) return;
        _colorMask = (r, g, b, a);
        GlApi.ColorMask(r, g, b, a);
    }

    public unsafe void StencilFunc(uint func, int reference, uint mask)
    {
        // A new reference value alone is enough to issue the call, even with the same function and
        // mask.
        if (_stencilFunc == (func, reference, mask)) return;
        _stencilFunc = (func, reference, mask);
        GlApi.StencilFunc(func, reference, mask);
    }

    public unsafe void StencilOp(uint fail, uint zfail, uint pass)
    {
        if (_stencilOp == (fail, zfail, pass)) return;
        _stencilOp = (fail, zfail, pass);
        GlApi.StencilOp(fail, zfail, pass);
    }

    public unsafe void StencilMask(uint mask)
    {
        if (_stencilMask == mask) return;
        _stencilMask = mask;
        GlApi.StencilMask(mask);
    }

    public unsafe void UseProgram(uint program)
    {
        if (_program == program) return;
        _program = program;
        GlApi.UseProgram(program);
    }
}
