using System.Runtime.InteropServices;

namespace Platform.Rmi;

/// <summary>
/// A text that an entry returns as a pointer and the library keeps: it stays valid until the same entry returns
/// its next text, which frees it.
/// </summary>
internal sealed unsafe class RmiOwnedText
{
    private byte* _text;

    /// <summary>Replaces the kept text by a copy of <paramref name="text"/>; null frees it and gives a null pointer.</summary>
    public IntPtr Set(string? text)
    {
        if (_text != null)
        {
            NativeMemory.Free(_text);
            _text = null;
        }
        if (text != null)
            _text = RmiNativeText.Allocate(text);
        return (IntPtr)_text;
    }
}
