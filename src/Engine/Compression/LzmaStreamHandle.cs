using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Owns one <see cref="LzmaStream"/> in native memory (so its address never moves while liblzma holds it)
/// and calls <c>lzma_end</c> exactly once when released.
/// </summary>
internal sealed unsafe class LzmaStreamHandle : SafeHandle
{
    public LzmaStreamHandle() : base(IntPtr.Zero, ownsHandle: true)
    {
        SetHandle((IntPtr)NativeMemory.AllocZeroed((nuint)sizeof(LzmaStream)));
    }

    public override bool IsInvalid => handle == IntPtr.Zero;

    public LzmaStream* Stream => (LzmaStream*)handle;

    protected override bool ReleaseHandle()
    {
        var stream = (LzmaStream*)handle;
        try
        {
            // Only a stream that a coder was set up on has anything to free; skipping the call otherwise
            // also keeps a missing liblzma from failing here.
            if (stream->internal_state != IntPtr.Zero)
                LzmaNative.lzma_end(stream);
        }
        finally
        {
            NativeMemory.Free(stream);
        }
        return true;
    }
}
