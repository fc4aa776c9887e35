/*
 * Resolves the native entry points of desktop GL at run time and publishes them as static function
 * pointers, next to the numeric constants passed to them. Load drives the work: FindLoader tries
 * GLX and then EGL through TryCurrent, which stores the matching lookup function in s_getProc, and
 * Get then asks that function for one symbol per field. Load must have returned true before a
 * pointer is called, because until then the fields may be null. All state is static and nothing
 * here locks it, and GL itself acts on the context current on the calling thread.
 */
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// The OpenGL 3.3 functions the render device calls, looked up through the system's public GL loader once the
/// window's context exists: GLX's glXGetProcAddressARB (libGL), or EGL's eglGetProcAddress (libEGL) when the current
/// context is an EGL one. Nothing of the windowing library's internals is read.
/// </summary>
internal static unsafe class GlApi
{
    /// <summary>
    /// Names for GetString, which returns zero-terminated bytes owned by GL, so the caller copies
    /// them and must not free them.
    /// </summary>
    public const uint VENDOR = 0x1F00, RENDERER = 0x1F01, VERSION = 0x1F02, SHADING_LANGUAGE_VERSION = 0x8B8C;
    public const uint MAX_TEXTURE_SIZE = 0x0D33, MAX_CUBE_MAP_TEXTURE_SIZE = 0x851C, MAX_DRAW_BUFFERS = 0x8824, MAX_RENDERBUFFER_SIZE = 0x84E8;
    /// <summary>
    /// Bit flags, joined with | for one Clear call: colour, depth and stencil together are 0x4000 |
    /// 0x0100 | 0x0400 = 0x4500.
    /// </summary>
    public const uint DEPTH_BUFFER_BIT = 0x0100, STENCIL_BUFFER_BIT = 0x0400, COLOR_BUFFER_BIT = 0x4000;
    public const uint TRIANGLES = 0x0004, LINES = 0x0001, LINE_STRIP = 0x0003, POINTS = 0x0000;
    /// <summary>
    /// The low three bits say which outcomes pass: 1 for less, 2 for equal, 4 for greater. LEQUAL
    /// is therefore 0x0203 (1 + 2) and NOTEQUAL 0x0205 (1 + 4).
    /// </summary>
    public const uint NEVER = 0x0200, LESS = 0x0201, EQUAL = 0x0202, LEQUAL = 0x0203, GREATER = 0x0204, NOTEQUAL = 0x0205, GEQUAL = 0x0206, ALWAYS = 0x0207;
    public const uint ZERO = 0, ONE = 1, SRC_COLOR = 0x0300, ONE_MINUS_SRC_COLOR = 0x0301, SRC_ALPHA = 0x0302, ONE_MINUS_SRC_ALPHA = 0x0303;
    public const uint DST_ALPHA = 0x0304, ONE_MINUS_DST_ALPHA = 0x0305, DST_COLOR = 0x0306, ONE_MINUS_DST_COLOR = 0x0307, SRC_ALPHA_SATURATE = 0x0308;
    /// <summary>
    /// FUNC_SUBTRACT is source minus destination and FUNC_REVERSE_SUBTRACT the opposite. MIN and
    /// MAX compare the raw colours and ignore the blend factors.
    /// </summary>
    public const uint FUNC_ADD = 0x8006, FUNC_SUBTRACT = 0x800A, FUNC_REVERSE_SUBTRACT = 0x800B, MIN = 0x8007, MAX = 0x8008;
    /// <summary>
    /// A new GL context takes counter-clockwise faces as front, whereas CullMode counts clockwise
    /// ones, so the winding has to be chosen deliberately.
    /// </summary>
    public const uint FRONT = 0x0404, BACK = 0x0405, CW = 0x0900, CCW = 0x0901;
    public const uint CULL_FACE = 0x0B44, DEPTH_TEST = 0x0B71, STENCIL_TEST = 0x0B90, BLEND = 0x0BE2, SCISSOR_TEST = 0x0C11;
    /// <summary>
    /// INCR and DECR stop at the ends of the range, the WRAP forms go round: in an 8-bit stencil
    /// 255 stays 255 with INCR and becomes 0 with INCR_WRAP.
    /// </summary>
    public const uint KEEP = 0x1E00, REPLACE = 0x1E01, INCR = 0x1E02, DECR = 0x1E03, INVERT = 0x150A, INCR_WRAP = 0x8507, DECR_WRAP = 0x8508;
    public const uint BYTE = 0x1400, UNSIGNED_BYTE = 0x1401, UNSIGNED_SHORT = 0x1403, UNSIGNED_INT = 0x1405, FLOAT = 0x1406, HALF_FLOAT = 0x140B;
    /// <summary>
    /// RGBA and RED describe the layout of pixel data in memory; the names with a bit size are
    /// storage formats. TexImage2D takes the storage format as an int, so these uint constants need
    /// a cast there.
    /// </summary>
    public const uint RGBA = 0x1908, RED = 0x1903, RGBA8 = 0x8058, RGBA16F = 0x881A, RGBA32F = 0x8814, R8 = 0x8229, R32F = 0x822E;
    /// <summary>
    /// Texture unit n is selected with TEXTURE0 + n, so unit 3 is 0x84C3.
    /// </summary>
    public const uint TEXTURE_2D = 0x0DE1, TEXTURE0 = 0x84C0;
    public const uint TEXTURE_MAG_FILTER = 0x2800, TEXTURE_MIN_FILTER = 0x2801, TEXTURE_WRAP_S = 0x2802, TEXTURE_WRAP_T = 0x2803;
    public const uint TEXTURE_MAX_LEVEL = 0x813D;
    /// <summary>
    /// Typed int, unlike most constants here, because TexParameteri takes its value as an int. The
    /// MIPMAP filters are valid for minification only, and they need a complete mip chain up to
    /// TEXTURE_MAX_LEVEL, or the texture does not sample properly.
    /// </summary>
    public const int NEAREST = 0x2600, LINEAR = 0x2601, LINEAR_MIPMAP_LINEAR = 0x2703, NEAREST_MIPMAP_NEAREST = 0x2700, LINEAR_MIPMAP_NEAREST = 0x2701;
    public const int REPEAT = 0x2901, CLAMP_TO_EDGE = 0x812F, MIRRORED_REPEAT = 0x8370;
    public const uint ARRAY_BUFFER = 0x8892, ELEMENT_ARRAY_BUFFER = 0x8893, STATIC_DRAW = 0x88E4, DYNAMIC_DRAW = 0x88E8, STREAM_DRAW = 0x88E0;
    /// <summary>
    /// Binding to FRAMEBUFFER replaces both the read and the draw binding; the other two change one
    /// side, as a copy between two framebuffers needs.
    /// </summary>
    public const uint FRAMEBUFFER = 0x8D40, READ_FRAMEBUFFER = 0x8CA8, DRAW_FRAMEBUFFER = 0x8CA9, RENDERBUFFER = 0x8D41;
    public const uint COLOR_ATTACHMENT0 = 0x8CE0, DEPTH_ATTACHMENT = 0x8D00, DEPTH_STENCIL_ATTACHMENT = 0x821A;
    /// <summary>
    /// The storage has to suit the attachment point: DEPTH24_STENCIL8 can serve
    /// DEPTH_STENCIL_ATTACHMENT, while DEPTH_COMPONENT16 holds no stencil bits and fits only
    /// DEPTH_ATTACHMENT.
    /// </summary>
    public const uint DEPTH_COMPONENT16 = 0x81A5, DEPTH24_STENCIL8 = 0x88F0, FRAMEBUFFER_COMPLETE = 0x8CD5;
    /// <summary>
    /// COMPILE_STATUS is asked of a shader with GetShaderiv, LINK_STATUS of a program with
    /// GetProgramiv. INFO_LOG_LENGTH works with both and counts the terminating zero.
    /// </summary>
    public const uint VERTEX_SHADER = 0x8B31, FRAGMENT_SHADER = 0x8B30, COMPILE_STATUS = 0x8B81, LINK_STATUS = 0x8B82, INFO_LOG_LENGTH = 0x8B84;
    public const uint ACTIVE_UNIFORMS = 0x8B86, ACTIVE_ATTRIBUTES = 0x8B89;
    /// <summary>
    /// Types that GetActiveUniform and GetActiveAttrib report, along with FLOAT for a plain scalar;
    /// they tell which Uniform function fits. INT_TYPE is the value GL calls INT.
    /// </summary>
    public const uint FLOAT_VEC2 = 0x8B50, FLOAT_VEC3 = 0x8B51, FLOAT_VEC4 = 0x8B52, INT_TYPE = 0x1404, INT_VEC2 = 0x8B53, INT_VEC3 = 0x8B54, INT_VEC4 = 0x8B55;
    /// <summary>
    /// A SAMPLER_2D uniform is set through Uniform1iv with the unit's number, such as 3, and not
    /// with TEXTURE0 + 3.
    /// </summary>
    public const uint BOOL = 0x8B56, FLOAT_MAT2 = 0x8B5A, FLOAT_MAT3 = 0x8B5B, FLOAT_MAT4 = 0x8B5C, SAMPLER_2D = 0x8B5E;
    /// <summary>
    /// Rows are aligned to 4 bytes by default: a one-byte-per-pixel image 5 wide is then read as 8
    /// bytes per row. Tightly packed rows of such a width need an alignment of 1.
    /// </summary>
    public const uint PACK_ALIGNMENT = 0x0D05, UNPACK_ALIGNMENT = 0x0CF5;
    /// <summary>
    /// VIEWPORT makes GetIntegerv write four ints (x, y, width, height), so the buffer passed must
    /// have room for them.
    /// </summary>
    public const uint FRAMEBUFFER_BINDING = 0x8CA6, VIEWPORT = 0x0BA2;

    /// <summary>
    /// Set only at the end of a Load that found every symbol, and not cleared again in this class.
    /// </summary>
    public static bool Loaded { get; private set; }

    /// <summary>
    /// Each field's type must repeat the C signature of its GL function exactly, since nothing
    /// checks it at run time and a mismatch corrupts the call. A byte stands for GL's boolean, 0 or
    /// 1.
    /// </summary>
    public static delegate* unmanaged<uint, void> Enable;
    public static delegate* unmanaged<uint, void> Disable;
    public static delegate* unmanaged<int, int, int, int, void> Viewport;
    public static delegate* unmanaged<int, int, int, int, void> Scissor;
    public static delegate* unmanaged<float, float, float, float, void> ClearColor;
    public static delegate* unmanaged<double, void> ClearDepth;
    public static delegate* unmanaged<int, void> ClearStencil;
    /// <summary>
    /// Clearing obeys the scissor rectangle and the write masks: with DepthMask at 0 the depth
    /// buffer keeps its contents even when its bit is passed.
    /// </summary>
    public static delegate* unmanaged<uint, void> Clear;
    public static delegate* unmanaged<byte, byte, byte, byte, void> ColorMask;
    public static delegate* unmanaged<byte, void> DepthMask;
    public static delegate* unmanaged<uint, void> DepthFunc;
    public static delegate* unmanaged<uint, void> CullFace;
    public static delegate* unmanaged<uint, void> FrontFace;
    /// <summary>
    /// The arguments run source colour, destination colour, source alpha, destination alpha.
    /// </summary>
    public static delegate* unmanaged<uint, uint, uint, uint, void> BlendFuncSeparate;
    public static delegate* unmanaged<uint, void> BlendEquation;
    public static delegate* unmanaged<uint, int, uint, void> StencilFunc;
    /// <summary>
    /// The three operations apply, in order, when the stencil test fails, when the depth test
    /// fails, and when both pass.
    /// </summary>
    public static delegate* unmanaged<uint, uint, uint, void> StencilOp;
    public static delegate* unmanaged<uint, void> StencilMask;
    public static delegate* unmanaged<uint, int*, void> GetIntegerv;
    public static delegate* unmanaged<uint, byte*> GetString;
    /// <summary>
    /// Returns one recorded error and clears it, so draining them takes repeated calls until the
    /// result is 0.
    /// </summary>
    public static delegate* unmanaged<uint> GetError;
    public static delegate* unmanaged<uint, int, void> PixelStorei;
    /// <summary>
    /// Rows arrive bottom row first, which matters to code that expects images from the top down.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels;

    public static delegate* unmanaged<int, uint*, void> GenBuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteBuffers;
    public static delegate* unmanaged<uint, uint, void> BindBuffer;
    /// <summary>
    /// The size is in bytes. A null data pointer only reserves the storage and leaves its contents
    /// undefined.
    /// </summary>
    public static delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
    public static delegate* unmanaged<int, uint*, void> GenVertexArrays;
    public static delegate* unmanaged<int, uint*, void> DeleteVertexArrays;
    /// <summary>
    /// The bound vertex array records the attribute setup and the ELEMENT_ARRAY_BUFFER binding, so
    /// binding an index buffer while one is bound changes that vertex array.
    /// </summary>
    public static delegate* unmanaged<uint, void> BindVertexArray;
    public static delegate* unmanaged<uint, void> EnableVertexAttribArray;
    public static delegate* unmanaged<uint, void> DisableVertexAttribArray;
    /// <summary>
    /// Captures the buffer bound to ARRAY_BUFFER at the time of the call, so that must be bound
    /// first. The last argument is then a byte offset into it, not an address.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, byte, int, void*, void> VertexAttribPointer;
    /// <summary>
    /// A divisor of 0 advances the attribute per vertex, 1 per instance. A 4x4 matrix attribute
    /// takes four consecutive locations, and each needs its own divisor.
    /// </summary>
    public static delegate* unmanaged<uint, uint, void> VertexAttribDivisor;
    public static delegate* unmanaged<uint, float, float, float, float, void> VertexAttrib4f;
    /// <summary>
    /// With an index buffer bound, the pointer is a byte offset: starting at index 300 of 16-bit
    /// indices means 600.
    /// </summary>
    public static delegate* unmanaged<uint, int, uint, void*, void> DrawElements;
    public static delegate* unmanaged<uint, int, uint, void*, int, void> DrawElementsInstanced;

    public static delegate* unmanaged<uint, uint> CreateShader;
    public static delegate* unmanaged<uint, int, byte**, int*, void> ShaderSource;
    public static delegate* unmanaged<uint, void> CompileShader;
    public static delegate* unmanaged<uint, uint, int*, void> GetShaderiv;
    public static delegate* unmanaged<uint, int, int*, byte*, void> GetShaderInfoLog;
    public static delegate* unmanaged<uint, void> DeleteShader;
    public static delegate* unmanaged<uint> CreateProgram;
    public static delegate* unmanaged<uint, uint, void> AttachShader;
    public static delegate* unmanaged<uint, void> LinkProgram;
    public static delegate* unmanaged<uint, uint, int*, void> GetProgramiv;
    public static delegate* unmanaged<uint, int, int*, byte*, void> GetProgramInfoLog;
    public static delegate* unmanaged<uint, void> DeleteProgram;
    public static delegate* unmanaged<uint, void> UseProgram;
    public static delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void> GetActiveUniform;
    public static delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void> GetActiveAttrib;
    /// <summary>
    /// Gives -1 for a name that is not active in the linked program, for example one the GL
    /// compiler removed as unused. The Uniform functions ignore location -1.
    /// </summary>
    public static delegate* unmanaged<uint, byte*, int> GetUniformLocation;
    public static delegate* unmanaged<uint, byte*, int> GetAttribLocation;
    /// <summary>
    /// The Uniform functions write to the program in use. The count is in elements, not floats: two
    /// vec4 values through Uniform4fv are count 2 and eight floats.
    /// </summary>
    public static delegate* unmanaged<int, int, float*, void> Uniform1fv;
    public static delegate* unmanaged<int, int, float*, void> Uniform2fv;
    public static delegate* unmanaged<int, int, float*, void> Uniform3fv;
    public static delegate* unmanaged<int, int, float*, void> Uniform4fv;
    public static delegate* unmanaged<int, int, int*, void> Uniform1iv;
    public static delegate* unmanaged<int, int, int*, void> Uniform2iv;
    public static delegate* unmanaged<int, int, int*, void> Uniform3iv;
    public static delegate* unmanaged<int, int, int*, void> Uniform4iv;
    /// <summary>
    /// The byte is the transpose flag; 0 means the floats are already in column-major order.
    /// </summary>
    public static delegate* unmanaged<int, int, byte, float*, void> UniformMatrix3fv;
    public static delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv;

    public static delegate* unmanaged<int, uint*, void> GenTextures;
    public static delegate* unmanaged<int, uint*, void> DeleteTextures;
    public static delegate* unmanaged<uint, uint, void> BindTexture;
    public static delegate* unmanaged<uint, void> ActiveTexture;
    /// <summary>
    /// Null data allocates the level without filling it, as for a texture that is to be rendered
    /// into.
    /// </summary>
    public static delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void> TexImage2D;
    public static delegate* unmanaged<uint, uint, int, void> TexParameteri;
    public static delegate* unmanaged<uint, void> GenerateMipmap;

    public static delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    public static delegate* unmanaged<uint, uint, void> BindFramebuffer;
    public static delegate* unmanaged<uint, uint, uint, uint, int, void> FramebufferTexture2D;
    public static delegate* unmanaged<uint, uint, uint, uint, void> FramebufferRenderbuffer;
    /// <summary>
    /// Compare the result with FRAMEBUFFER_COMPLETE after attaching; drawing to an incomplete
    /// framebuffer raises a GL error.
    /// </summary>
    public static delegate* unmanaged<uint, uint> CheckFramebufferStatus;
    public static delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public static delegate* unmanaged<uint, uint, void> BindRenderbuffer;
    public static delegate* unmanaged<uint, uint, int, int, void> RenderbufferStorage;

    /// <summary>
    /// Takes a zero-terminated symbol name. TryCurrent must have set it before Get runs, which Load
    /// ensures by calling FindLoader first.
    /// </summary>
    private static delegate* unmanaged<byte*, IntPtr> s_getProc;

    /// <summary>
    /// Looks up one function by its name without the gl prefix. A failed lookup is noted in missing
    /// instead of thrown, so that Load can run its whole list and judge once at the end.
    /// </summary>
    private static void* Get(string name, ref string? missing)
    {
        string symbol = "gl" + name;
        // One byte more than the symbol for the terminator: glEnable has 8 characters and takes 9
        // bytes. The buffer lives on the stack and is gone when Get returns.
        byte* text = stackalloc byte[symbol.Length + 1];
        // Narrowing each char to a byte is exact because GL symbol names are plain ASCII.
        for (int i = 0; i < symbol.Length; i++)
            text[i] = (byte)symbol[i];
        text[symbol.Length] = 0;
        IntPtr fn = s_getProc(text);
        // Only the first absent symbol is kept, so the message names one function even if many are
        // missing.
        if (fn == IntPtr.Zero)
            missing ??= $"the GL loader has no {symbol}";
        return (void*)fn;
    }

    /// <summary>The loader of the current context's kind; false with the reason when there is no current context.</summary>
    private static bool FindLoader(out string error)
    {
        error = "";
        // Having libGL installed is not enough: under an EGL context GLX reports no current
        // context, and the search moves on to EGL.
        if (TryCurrent("libGL.so.1", "glXGetCurrentContext", "glXGetProcAddressARB"))
            return true;
        if (TryCurrent("libEGL.so.1", "eglGetCurrentContext", "eglGetProcAddress"))
            return true;
        // Reached for any failed attempt, because TryCurrent returns the same false for an absent
        // library, an absent export and no current context.
        error = "no OpenGL context exists yet (open the window first)";
        return false;
    }

    /// <summary>
    /// Accepts a library only if it has both exports and reports a context current on this thread.
    /// On failure s_getProc is left as it was.
    /// </summary>
    private static bool TryCurrent(string library, string current, string loader)
    {
        // The checks run in order and stop at the first failure, so no export is sought in a
        // library that did not load. The handle is not freed, which keeps the library mapped for
        // the pointers taken from it.
        if (!NativeLibrary.TryLoad(library, out IntPtr lib)
            || !NativeLibrary.TryGetExport(lib, current, out IntPtr currentFn)
            || !NativeLibrary.TryGetExport(lib, loader, out IntPtr loaderFn))
            return false;
        if (((delegate* unmanaged<IntPtr>)currentFn)() == IntPtr.Zero)
            return false;
        s_getProc = (delegate* unmanaged<byte*, IntPtr>)loaderFn;
        return true;
    }

    /// <summary>Reads every pointer; false with the missing name when the context is not there.</summary>
    public static bool Load(out string error)
    {
        error = "";
        // After one success further calls cost nothing and do not look at the current context
        // again.
        if (Loaded)
            return true;
        if (!FindLoader(out error))
            return false;
        string? missing = null;
        // Get returns an untyped pointer, so the compiler cannot tell whether a name belongs to
        // its field. Adding a function takes a field above and a line here, with the same
        // signature in both.
        Enable = (delegate* unmanaged<uint, void>)Get("Enable", ref missing);
        Disable = (delegate* unmanaged<uint, void>)Get("Disable", ref missing);
        Viewport = (delegate* unmanaged<int, int, int, int, void>)Get("Viewport", ref missing);
        Scissor = (delegate* unmanaged<int, int, int, int, void>)Get("Scissor", ref missing);
        ClearColor = (delegate* unmanaged<float, float, float, float, void>)Get("ClearColor", ref missing);
        // The parameter is a double in desktop GL; the float variant is a separate function,
        // glClearDepthf.
        ClearDepth = (delegate* unmanaged<double, void>)Get("ClearDepth", ref missing);
        ClearStencil = (delegate* unmanaged<int, void>)Get("ClearStencil", ref missing);
        Clear = (delegate* unmanaged<uint, void>)Get("Clear", ref missing);
        ColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Get("ColorMask", ref missing);
        DepthMask = (delegate* unmanaged<byte, void>)Get("DepthMask", ref missing);
        DepthFunc = (delegate* unmanaged<uint, void>)Get("DepthFunc", ref missing);
        CullFace = (delegate* unmanaged<uint, void>)Get("CullFace", ref missing);
        FrontFace = (delegate* unmanaged<uint, void>)Get("FrontFace", ref missing);
        BlendFuncSeparate = (delegate* unmanaged<uint, uint, uint, uint, void>)Get("BlendFuncSeparate", ref missing);
        BlendEquation = (delegate* unmanaged<uint, void>)Get("BlendEquation", ref missing);
        StencilFunc = (delegate* unmanaged<uint, int, uint, void>)Get("StencilFunc", ref missing);
        StencilOp = (delegate* unmanaged<uint, uint, uint, void>)Get("StencilOp", ref missing);
        StencilMask = (delegate* unmanaged<uint, void>)Get("StencilMask", ref missing);
        GetIntegerv = (delegate* unmanaged<uint, int*, void>)Get("GetIntegerv", ref missing);
        GetString = (delegate* unmanaged<uint, byte*>)Get("GetString", ref missing);
        GetError = (delegate* unmanaged<uint>)Get("GetError", ref missing);
        PixelStorei = (delegate* unmanaged<uint, int, void>)Get("PixelStorei", ref missing);
        ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Get("ReadPixels", ref missing);
        GenBuffers = (delegate* unmanaged<int, uint*, void>)Get("GenBuffers", ref missing);
        DeleteBuffers = (delegate* unmanaged<int, uint*, void>)Get("DeleteBuffers", ref missing);
        BindBuffer = (delegate* unmanaged<uint, uint, void>)Get("BindBuffer", ref missing);
        // The nint matches GL's pointer-sized byte count, which is 8 bytes wide on a 64-bit
        // system.
        BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Get("BufferData", ref missing);
        GenVertexArrays = (delegate* unmanaged<int, uint*, void>)Get("GenVertexArrays", ref missing);
        DeleteVertexArrays = (delegate* unmanaged<int, uint*, void>)Get("DeleteVertexArrays", ref missing);
        BindVertexArray = (delegate* unmanaged<uint, void>)Get("BindVertexArray", ref missing);
        EnableVertexAttribArray = (delegate* unmanaged<uint, void>)Get("EnableVertexAttribArray", ref missing);
        DisableVertexAttribArray = (delegate* unmanaged<uint, void>)Get("DisableVertexAttribArray", ref missing);
        VertexAttribPointer = (delegate* unmanaged<uint, int, uint, byte, int, void*, void>)Get("VertexAttribPointer", ref missing);
        VertexAttribDivisor = (delegate* unmanaged<uint, uint, void>)Get("VertexAttribDivisor", ref missing);
        VertexAttrib4f = (delegate* unmanaged<uint, float, float, float, float, void>)Get("VertexAttrib4f", ref missing);
        DrawElements = (delegate* unmanaged<uint, int, uint, void*, void>)Get("DrawElements", ref missing);
        DrawElementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)Get("DrawElementsInstanced", ref missing);
        CreateShader = (delegate* unmanaged<uint, uint>)Get("CreateShader", ref missing);
        ShaderSource = (delegate* unmanaged<uint, int, byte**, int*, void>)Get("ShaderSource", ref missing);
        CompileShader = (delegate* unmanaged<uint, void>)Get("CompileShader", ref missing);
        GetShaderiv = (delegate* unmanaged<uint, uint, int*, void>)Get("GetShaderiv", ref missing);
        GetShaderInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Get("GetShaderInfoLog", ref missing);
        DeleteShader = (delegate* unmanaged<uint, void>)Get("DeleteShader", ref missing);
        CreateProgram = (delegate* unmanaged<uint>)Get("CreateProgram", ref missing);
        AttachShader = (delegate* unmanaged<uint, uint, void>)Get("AttachShader", ref missing);
        LinkProgram = (delegate* unmanaged<uint, void>)Get("LinkProgram", ref missing);
        GetProgramiv = (delegate* unmanaged<uint, uint, int*, void>)Get("GetProgramiv", ref missing);
        GetProgramInfoLog = (delegate* unmanaged<uint, int, int*, byte*, void>)Get("GetProgramInfoLog", ref missing);
        DeleteProgram = (delegate* unmanaged<uint, void>)Get("DeleteProgram", ref missing);
        UseProgram = (delegate* unmanaged<uint, void>)Get("UseProgram", ref missing);
        GetActiveUniform = (delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void>)Get("GetActiveUniform", ref missing);
        GetActiveAttrib = (delegate* unmanaged<uint, uint, int, int*, int*, uint*, byte*, void>)Get("GetActiveAttrib", ref missing);
        GetUniformLocation = (delegate* unmanaged<uint, byte*, int>)Get("GetUniformLocation", ref missing);
        GetAttribLocation = (delegate* unmanaged<uint, byte*, int>)Get("GetAttribLocation", ref missing);
        // The digit and the fv or iv ending belong to the GL name: this one asks for glUniform1fv.
        Uniform1fv = (delegate* unmanaged<int, int, float*, void>)Get("Uniform1fv", ref missing);
        Uniform2fv = (delegate* unmanaged<int, int, float*, void>)Get("Uniform2fv", ref missing);
        Uniform3fv = (delegate* unmanaged<int, int, float*, void>)Get("Uniform3fv", ref missing);
        Uniform4fv = (delegate* unmanaged<int, int, float*, void>)Get("Uniform4fv", ref missing);
        Uniform1iv = (delegate* unmanaged<int, int, int*, void>)Get("Uniform1iv", ref missing);
        Uniform2iv = (delegate* unmanaged<int, int, int*, void>)Get("Uniform2iv", ref missing);
        Uniform3iv = (delegate* unmanaged<int, int, int*, void>)Get("Uniform3iv", ref missing);
        Uniform4iv = (delegate* unmanaged<int, int, int*, void>)Get("Uniform4iv", ref missing);
        UniformMatrix3fv = (delegate* unmanaged<int, int, byte, float*, void>)Get("UniformMatrix3fv", ref missing);
        UniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)Get("UniformMatrix4fv", ref missing);
        GenTextures = (delegate* unmanaged<int, uint*, void>)Get("GenTextures", ref missing);
        DeleteTextures = (delegate* unmanaged<int, uint*, void>)Get("DeleteTextures", ref missing);
        BindTexture = (delegate* unmanaged<uint, uint, void>)Get("BindTexture", ref missing);
        ActiveTexture = (delegate* unmanaged<uint, void>)Get("ActiveTexture", ref missing);
        TexImage2D = (delegate* unmanaged<uint, int, int, int, int, int, uint, uint, void*, void>)Get("TexImage2D", ref missing);
        TexParameteri = (delegate* unmanaged<uint, uint, int, void>)Get("TexParameteri", ref missing);
        GenerateMipmap = (delegate* unmanaged<uint, void>)Get("GenerateMipmap", ref missing);
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("GenFramebuffers", ref missing);
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("DeleteFramebuffers", ref missing);
        BindFramebuffer = (delegate* unmanaged<uint, uint, void>)Get("BindFramebuffer", ref missing);
        FramebufferTexture2D = (delegate* unmanaged<uint, uint, uint, uint, int, void>)Get("FramebufferTexture2D", ref missing);
        FramebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Get("FramebufferRenderbuffer", ref missing);
        CheckFramebufferStatus = (delegate* unmanaged<uint, uint>)Get("CheckFramebufferStatus", ref missing);
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("GenRenderbuffers", ref missing);
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("DeleteRenderbuffers", ref missing);
        BindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Get("BindRenderbuffer", ref missing);
        RenderbufferStorage = (delegate* unmanaged<uint, uint, int, int, void>)Get("RenderbufferStorage", ref missing);
        // Fields that were found stay assigned after a failure, but Loaded stays false, so the
        // next call repeats the whole search.
        if (missing != null)
        {
            error = missing;
            return false;
        }
        Loaded = true;
        return true;
    }
}
