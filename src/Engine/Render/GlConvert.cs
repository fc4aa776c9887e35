namespace Engine;

/// <summary>The engine's render-state enumerations as OpenGL values.</summary>
internal static class GlConvert
{
    public static uint Blend(BlendMode m) => m switch
    {
        BlendMode.Zero => GlApi.ZERO,
        BlendMode.One => GlApi.ONE,
        BlendMode.DstColor => GlApi.DST_COLOR,
        BlendMode.SrcColor => GlApi.SRC_COLOR,
        BlendMode.OneMinusDstColor => GlApi.ONE_MINUS_DST_COLOR,
        BlendMode.SrcAlpha => GlApi.SRC_ALPHA,
        BlendMode.OneMinusSrcColor => GlApi.ONE_MINUS_SRC_COLOR,
        BlendMode.DstAlpha => GlApi.DST_ALPHA,
        BlendMode.OneMinusDstAlpha => GlApi.ONE_MINUS_DST_ALPHA,
        BlendMode.SrcAlphaSaturate => GlApi.SRC_ALPHA_SATURATE,
        _ => GlApi.ONE_MINUS_SRC_ALPHA,
    };

    public static uint Op(BlendOp op) => op switch
    {
        BlendOp.Subtract => GlApi.FUNC_SUBTRACT,
        BlendOp.ReverseSubtract => GlApi.FUNC_REVERSE_SUBTRACT,
        BlendOp.Min => GlApi.MIN,
        BlendOp.Max => GlApi.MAX,
        _ => GlApi.FUNC_ADD,
    };

    /// <summary>Disabled compares as always: depth is then still written when asked.</summary>
    public static uint Compare(CompareFunction f) => f switch
    {
        CompareFunction.Never => GlApi.NEVER,
        CompareFunction.Less => GlApi.LESS,
        CompareFunction.Equal => GlApi.EQUAL,
        CompareFunction.LessEqual => GlApi.LEQUAL,
        CompareFunction.Greater => GlApi.GREATER,
        CompareFunction.NotEqual => GlApi.NOTEQUAL,
        CompareFunction.GreaterEqual => GlApi.GEQUAL,
        _ => GlApi.ALWAYS,
    };

    public static uint Stencil(StencilOp op) => op switch
    {
        StencilOp.Zero => GlApi.ZERO,
        StencilOp.Replace => GlApi.REPLACE,
        StencilOp.IncrementSaturate => GlApi.INCR,
        StencilOp.DecrementSaturate => GlApi.DECR,
        StencilOp.Invert => GlApi.INVERT,
        StencilOp.IncrementWrap => GlApi.INCR_WRAP,
        StencilOp.DecrementWrap => GlApi.DECR_WRAP,
        _ => GlApi.KEEP,
    };

    public static uint Topology(MeshTopology t) => t switch
    {
        MeshTopology.Lines => GlApi.LINES,
        MeshTopology.LineStrip => GlApi.LINE_STRIP,
        MeshTopology.Points => GlApi.POINTS,
        _ => GlApi.TRIANGLES,
    };

    public static int Wrap(TextureWrapMode w) => w switch
    {
        TextureWrapMode.Repeat => GlApi.REPEAT,
        TextureWrapMode.Mirror => GlApi.MIRRORED_REPEAT,
        _ => GlApi.CLAMP_TO_EDGE,
    };

    /// <summary>Internal format, pixel format and component type of a texture format.</summary>
    public static (uint Internal, uint Format, uint Type) TextureFormat(Engine.TextureFormat f) => f switch
    {
        Engine.TextureFormat.RGBAHalf => (GlApi.RGBA16F, GlApi.RGBA, GlApi.HALF_FLOAT),
        Engine.TextureFormat.RGBAFloat => (GlApi.RGBA32F, GlApi.RGBA, GlApi.FLOAT),
        _ => (GlApi.RGBA8, GlApi.RGBA, GlApi.UNSIGNED_BYTE),
    };

    public static (uint Internal, uint Format, uint Type) RenderFormat(RenderTextureFormat f) => f switch
    {
        RenderTextureFormat.ARGBHalf => (GlApi.RGBA16F, GlApi.RGBA, GlApi.HALF_FLOAT),
        RenderTextureFormat.ARGBFloat => (GlApi.RGBA32F, GlApi.RGBA, GlApi.FLOAT),
        RenderTextureFormat.R8 => (GlApi.R8, GlApi.RED, GlApi.UNSIGNED_BYTE),
        RenderTextureFormat.RFloat => (GlApi.R32F, GlApi.RED, GlApi.FLOAT),
        _ => (GlApi.RGBA8, GlApi.RGBA, GlApi.UNSIGNED_BYTE),
    };

    // The engine's matrix holds its sixteen floats in element order (row + 4 × column), which is OpenGL's
    // column-major order: a matrix, or an array of them, is copied as it lies in memory.
    private static readonly bool s_laidOutAsFloats = System.Runtime.CompilerServices.Unsafe.SizeOf<Matrix4x4>() == 16 * sizeof(float);

    /// <summary>Whether a matrix's memory is the 16 floats the GL takes, in its order.</summary>
    public static bool MatricesAreFloats => s_laidOutAsFloats;

    /// <summary>Writes a matrix in OpenGL's column-major order (the engine's element order: row + 4 × column).</summary>
    public static void Matrix(Matrix4x4 m, Span<float> dest)
    {
        if (s_laidOutAsFloats)
        {
            System.Runtime.InteropServices.MemoryMarshal.Write(System.Runtime.InteropServices.MemoryMarshal.AsBytes(dest[..16]), in m);
            return;
        }
        for (int i = 0; i < 16; i++)
            dest[i] = m[i];
    }

    /// <summary>The matrices as the GL takes them: the matrices' own memory when it already is, else converted into
    /// <paramref name="scratch"/>.</summary>
    public static ReadOnlySpan<float> MatricesAsFloats(ReadOnlySpan<Matrix4x4> ms, Span<float> scratch)
    {
        if (s_laidOutAsFloats)
            return System.Runtime.InteropServices.MemoryMarshal.Cast<Matrix4x4, float>(ms);
        Matrices(ms, scratch);
        return scratch;
    }

    /// <summary>Writes matrices one after another, each as <see cref="Matrix(Matrix4x4, Span{float})"/> writes it.</summary>
    public static void Matrices(ReadOnlySpan<Matrix4x4> ms, Span<float> dest)
    {
        if (s_laidOutAsFloats)
        {
            System.Runtime.InteropServices.MemoryMarshal.Cast<Matrix4x4, float>(ms).CopyTo(dest);
            return;
        }
        for (int i = 0; i < ms.Length; i++)
            Matrix(ms[i], dest.Slice(16 * i, 16));
    }
}
