namespace Client;

/// <summary>
/// The native library's chunk reader: called again and again while a chunk loads, it returns the next piece of the
/// chunk (a pointer that stays valid until the next call) and its length in <paramref name="size"/>, or a null
/// pointer (or a length of 0) at the end. <paramref name="data"/> is what the load was given for the reader.
/// </summary>
public delegate IntPtr LuaChunkReader(IntPtr L, IntPtr data, out UIntPtr size);
