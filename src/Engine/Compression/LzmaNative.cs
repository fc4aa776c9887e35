using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The few entry points of the system's liblzma that the stand-alone (".lzma") codec needs.</summary>
internal static unsafe partial class LzmaNative
{
    private const string Library = "liblzma.so.5";

    public const int LZMA_OK = 0;
    public const int LZMA_STREAM_END = 1;
    public const int LZMA_MEM_ERROR = 5;
    public const int LZMA_MEMLIMIT_ERROR = 6;
    public const int LZMA_FORMAT_ERROR = 7;
    public const int LZMA_OPTIONS_ERROR = 8;
    public const int LZMA_DATA_ERROR = 9;
    public const int LZMA_BUF_ERROR = 10;
    public const int LZMA_PROG_ERROR = 11;

    public const int LZMA_RUN = 0;
    public const int LZMA_FINISH = 3;

    [LibraryImport(Library)]
    public static partial int lzma_alone_decoder(LzmaStream* strm, ulong memlimit);

    [LibraryImport(Library)]
    public static partial int lzma_alone_encoder(LzmaStream* strm, LzmaOptions* options);

    [LibraryImport(Library)]
    public static partial int lzma_code(LzmaStream* strm, int action);

    [LibraryImport(Library)]
    public static partial void lzma_end(LzmaStream* strm);

    /// <summary>Returns liblzma's <c>lzma_bool</c>: 0 on success, non-zero when the preset is not supported.</summary>
    [LibraryImport(Library)]
    public static partial byte lzma_lzma_preset(LzmaOptions* options, uint preset);
}
