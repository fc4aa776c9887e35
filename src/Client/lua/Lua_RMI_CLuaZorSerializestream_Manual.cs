/*
 * Gives scripts typed reads and writes on a shared serialization stream, which they get from
 * sharedJSZorSerializestream and then use as the receiver. Each write member converts slot 2 to a
 * C# type, forwards it and pushes nothing, so the script gets its last argument back. Each read
 * member pushes the value it took from the stream. Strings bypass the usual conversion and travel
 * as raw bytes. The position and content of the data live in the stream object, so calls from
 * different scripts act on the same state.
 */
using RMI;
using static Client.LuaObject;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// The script table "CLuaZorSerializestream": every member but the first works on the library's one stream.
/// Texts are written byte for byte as Lua holds them; <c>readException</c> gives the code only; <c>readBin</c>
/// gives the stream back, so another member can be called on its result.
/// </summary>
public static class Lua_RMI_CLuaZorSerializestream_Manual
{
    /// <summary>
    /// The class name with its namespace, handed to LuaManualMember.Call for the receiver. The
    /// script table and the pushed objects use the short name instead, so the two are not
    /// interchangeable.
    /// </summary>
    private const string Served = "RMI.CLuaZorSerializestream";

    /// <summary>
    /// The table must be open before members are added and closed after the last one. The names
    /// given here are what scripts call, so renaming one breaks its callers even if the C# method
    /// keeps its name.
    /// </summary>
    public static void reg(IntPtr l)
    {
        openTypeTable(l, "CLuaZorSerializestream", "");
        addMember(l, "sharedJSZorSerializestream", sharedJSZorSerializestream);
        addMember(l, "resetSerializeStream", resetSerializeStream);
        addMember(l, "writeSize", writeSize);
        addMember(l, "readSize", readSize);
        addMember(l, "writeByte", writeByte);
        addMember(l, "readByte", readByte);
        addMember(l, "writeBool", writeBool);
        addMember(l, "readBool", readBool);
        addMember(l, "writeShort", writeShort);
        addMember(l, "readShort", readShort);
        addMember(l, "writeInt", writeInt);
        addMember(l, "readInt", readInt);
        addMember(l, "writeLong64", writeLong64);
        addMember(l, "readLong64", readLong64);
        addMember(l, "writeFloat", writeFloat);
        addMember(l, "readFloat", readFloat);
        addMember(l, "writeDouble", writeDouble);
        addMember(l, "readDouble", readDouble);
        addMember(l, "writeString", writeString);
        addMember(l, "readString", readString);
        addMember(l, "writeDate", writeDate);
        addMember(l, "readDate", readDate);
        addMember(l, "writeException", writeException);
        addMember(l, "readException", readException);
        addMember(l, "setUseBitMark", setUseBitMark);
        addMember(l, "readBin", readBin);
        closeTable(l);
    }

    public static int sharedJSZorSerializestream(IntPtr l) => LuaManualMember.CallStatic(l, 1, 1, l =>
    {
        // The class name given here matches the one passed to openTypeTable, which ties the pushed
        // object to the members registered above. The value in slot 1 is not read.
        pushValue(l, CLuaZorSerializestream.sharedJSZorSerializestream(), "CLuaZorSerializestream");
        return 1;
    });

    public static int resetSerializeStream(IntPtr l) => Member(l, "resetSerializeStream", 1, (l, self) =>
    {
        // The receiver is the sole value on the stack and comes back as the result, so
        // stream:resetSerializeStream():writeInt(5) works. The chain ends there, because writeInt
        // gives back 5 and not the stream.
        self.resetSerializeStream();
        return 1;
    });

    public static int writeSize(IntPtr l) => Member(l, "writeSize", 2, (l, self) =>
    {
        checkType(l, 2, out int v);
        self.writeSize(v);
        return 1;
    });

    public static int readSize(IntPtr l) => Member(l, "readSize", 1, (l, self) =>
    {
        pushValue(l, self.readSize());
        return 1;
    });

    public static int writeByte(IntPtr l) => Member(l, "writeByte", 2, (l, self) =>
    {
        // Read as a 16-bit signed value, not as a byte. No check for the range of a byte is made
        // here; the value goes to the stream's writeByte as it is.
        checkType(l, 2, out short v);
        self.writeByte(v);
        return 1;
    });

    public static int readByte(IntPtr l) => Member(l, "readByte", 1, (l, self) =>
    {
        pushValue(l, self.readByte());
        return 1;
    });

    public static int writeBool(IntPtr l) => Member(l, "writeBool", 2, (l, self) =>
    {
        checkType(l, 2, out bool v);
        self.writeBool(v);
        return 1;
    });

    public static int readBool(IntPtr l) => Member(l, "readBool", 1, (l, self) =>
    {
        pushValue(l, self.readBool());
        return 1;
    });

    public static int writeShort(IntPtr l) => Member(l, "writeShort", 2, (l, self) =>
    {
        checkType(l, 2, out short v);
        self.writeShort(v);
        return 1;
    });

    public static int readShort(IntPtr l) => Member(l, "readShort", 1, (l, self) =>
    {
        pushValue(l, self.readShort());
        return 1;
    });

    public static int writeInt(IntPtr l) => Member(l, "writeInt", 2, (l, self) =>
    {
        checkType(l, 2, out int v);
        self.writeInt(v);
        return 1;
    });

    public static int readInt(IntPtr l) => Member(l, "readInt", 1, (l, self) =>
    {
        pushValue(l, self.readInt());
        return 1;
    });

    public static int writeLong64(IntPtr l) => Member(l, "writeLong64", 2, (l, self) =>
    {
        // The 64-bit value arrives as a double, which holds whole numbers exactly up to
        // 9007199254740992 (2 to the power 53). Above that neighbours merge: 9007199254740993
        // becomes 9007199254740992 before the stream sees it.
        checkType(l, 2, out double v);
        self.writeLong64(v);
        return 1;
    });

    public static int readLong64(IntPtr l) => Member(l, "readLong64", 1, (l, self) =>
    {
        pushValue(l, self.readLong64());
        return 1;
    });

    public static int writeFloat(IntPtr l) => Member(l, "writeFloat", 2, (l, self) =>
    {
        // Narrowed to single precision, so 16777217 is written as 16777216. Values that need more
        // than about seven digits belong in writeDouble.
        checkType(l, 2, out float v);
        self.writeFloat(v);
        return 1;
    });

    public static int readFloat(IntPtr l) => Member(l, "readFloat", 1, (l, self) =>
    {
        pushValue(l, self.readFloat());
        return 1;
    });

    public static int writeDouble(IntPtr l) => Member(l, "writeDouble", 2, (l, self) =>
    {
        checkType(l, 2, out double v);
        self.writeDouble(v);
        return 1;
    });

    public static int readDouble(IntPtr l) => Member(l, "readDouble", 1, (l, self) =>
    {
        pushValue(l, self.readDouble());
        return 1;
    });

    public static int writeString(IntPtr l) => Member(l, "writeString", 2, (l, self) =>
    {
        // Taking the bytes straight from the Lua string avoids decoding it to C# text, which would
        // damage content that is not valid text, such as packed binary data.
        self.writeString(LuaRawText.Bytes(l, 2));
        return 1;
    });

    public static int readString(IntPtr l) => Member(l, "readString", 1, (l, self) =>
    {
        // Pushed as bytes with an explicit length, so a zero byte inside the data does not cut the
        // string short. This mirrors writeString; going through C# text on one side alone would
        // break the round trip.
        lua_pushlstring(l, self.readStringBytes());
        return 1;
    });

    public static int writeDate(IntPtr l) => Member(l, "writeDate", 2, (l, self) =>
    {
        // The date is a 32-bit signed integer, so the largest value that can be passed on is
        // 2147483647.
        checkType(l, 2, out int v);
        self.writeDate(v);
        return 1;
    });

    public static int readDate(IntPtr l) => Member(l, "readDate", 1, (l, self) =>
    {
        pushValue(l, self.readDate());
        return 1;
    });

    public static int writeException(IntPtr l) => Member(l, "writeException", 3, (l, self) =>
    {
        // Unlike writeString, the text is converted to a C# string here, so it does not keep
        // arbitrary bytes.
        checkType(l, 2, out string what);
        checkType(l, 3, out int code);
        self.writeException(what, code);
        return 1;
    });

    /// <summary>
    /// The count is 3 although slots 2 and 3 are never read: a script must pass two extra values
    /// after the receiver, and their content has no effect on the result.
    /// </summary>
    public static int readException(IntPtr l) => Member(l, "readException", 3, (l, self) =>
    {
        pushValue(l, self.readException());
        return 1;
    });

    public static int setUseBitMark(IntPtr l) => Member(l, "setUseBitMark", 2, (l, self) =>
    {
        checkType(l, 2, out bool flag);
        self.setUseBitMark(flag);
        return 1;
    });

    public static int readBin(IntPtr l) => Member(l, "readBin", 2, (l, self) =>
    {
        checkType(l, 2, out string path);
        // The path is the topmost value until the stream is pushed above it, so the script
        // receives the stream and not the path.
        pushValue(l, self.readBin(path), "CLuaZorSerializestream");
        return 1;
    });

    /// <summary>
    /// The one count serves as both minimum and maximum and includes the receiver, so a plain read
    /// passes 1 and a write of one value passes 2.
    /// </summary>
    private static int Member(IntPtr l, string member, int slots, Func<IntPtr, CLuaZorSerializestream, int> body) =>
        LuaManualMember.Call(l, member, Served, slots, slots, LuaManualMember.Report.EngineLog, body);
}
