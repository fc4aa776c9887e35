namespace RMI;

/// <summary>
/// The scripts' receiver for the library's one serialize stream: writes go into the arguments of the next call,
/// reads come from the payload being delivered (or loaded by <see cref="readBin"/>).
/// </summary>
public class CLuaZorSerializestream
{
    private static CLuaZorSerializestream? s_instance;

    public static CLuaZorSerializestream sharedJSZorSerializestream() => s_instance ??= new CLuaZorSerializestream();

    public void resetSerializeStream() => RmiDLL.serialize_stream_reset();

    public void writeSize(int v) => RmiDLL.serialize_stream_writesize(v);

    public int readSize() => RmiDLL.serialize_stream_readsize();

    public void writeByte(short v) => RmiDLL.serialize_stream_writebyte(v);

    public short readByte() => RmiDLL.serialize_stream_readbyte();

    public void writeBool(bool v) => RmiDLL.serialize_stream_writebool(v);

    public bool readBool() => RmiDLL.serialize_stream_readbool();

    public void writeShort(short v) => RmiDLL.serialize_stream_writeshort(v);

    public short readShort() => RmiDLL.serialize_stream_readshort();

    public void writeInt(int v) => RmiDLL.serialize_stream_writeint(v);

    public int readInt() => RmiDLL.serialize_stream_readint();

    public void writeLong64(double v) => RmiDLL.serialize_stream_writelong64(v);

    public double readLong64() => RmiDLL.serialize_stream_readlong64();

    public void writeFloat(float v) => RmiDLL.serialize_stream_writefloat(v);

    public float readFloat() => RmiDLL.serialize_stream_readfloat();

    public void writeDouble(double v) => RmiDLL.serialize_stream_writedouble(v);

    public double readDouble() => RmiDLL.serialize_stream_readdouble();

    public void writeString(string v) => RmiDLL.serialize_stream_writestring(v);

    /// <summary>Writes a text's bytes unchanged (a Lua string need not be valid UTF-8).</summary>
    public void writeString(byte[] v) => RmiDLL.serialize_stream_writestring(v);

    public string readString() => RmiDLL.serialize_stream_readstring();

    /// <summary>Reads a string value's bytes unchanged (what a Lua string written by <c>writeString</c> held).</summary>
    public byte[] readStringBytes() => RmiDLL.serialize_stream_readstringbytes();

    public void writeDate(int v) => RmiDLL.serialize_stream_writedate(v);

    public int readDate() => RmiDLL.serialize_stream_readdate();

    public void writeException(string what, int code) => RmiDLL.serialize_stream_writeexception(what, code);

    /// <summary>Reads an exception value and gives its code; the text is read and dropped.</summary>
    public int readException() => RmiDLL.serialize_stream_readexception(out _);

    public void setUseBitMark(bool flag) => RmiDLL.serialize_stream_setusebitmark(flag);

    /// <summary>Loads a file of stream values for reading; gives the stream itself, for chaining.</summary>
    public CLuaZorSerializestream readBin(string path)
    {
        RmiDLL.serialize_stream_readbin(path);
        return this;
    }
}
