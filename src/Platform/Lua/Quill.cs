using System.Text;
using static Platform.Lua.LuaNative;

namespace Platform.Lua;

/// <summary>
/// The Lua library's own entries, over the Lua 5.1 C API (<see cref="LuaNative"/>). Main thread only.
///
/// None of these raises a Lua error: they use raw table access and protected calls, report failures by return
/// value, and write their own messages to the log hooks. They may therefore be called from managed functions that
/// Lua is running.
///
/// Shapes (see the classes named for details):
/// - classes (<see cref="QuillClasses"/>): one table per class, in the registry under its name and a global under
///   its script name, the metatable of its userdata; members found along the base chain, properties through
///   "Get"/"Set" + name;
/// - userdata (<see cref="QuillUserdata"/>): 8 bytes holding a magic word and the object-cache slot;
/// - function handles (<see cref="QuillFunctions"/>) and value references (<see cref="QuillReferences"/>): numbers
///   from one process-wide counter, never reused and unique across states, keyed into per-state tables;
/// - vectors (<see cref="QuillVectors"/>): tables {x, y[, z[, w]]} (a rectangle {x, y, width, height}) whose metatable
///   names the kind in "__vtype";
/// - legacy pack cipher: <see cref="LegacyPackCipher"/>.
/// </summary>
public static class Quill
{
    // ---- classes ----

    /// <summary>Prepares the state for class registration; <paramref name="gc"/> becomes the collection hook of the classes declared from now on.</summary>
    public static void tolua_open(IntPtr L, LuaCSFunction? gc) => QuillClasses.Open(L, gc);

    /// <summary>Declares the class table <paramref name="name"/> (kept when it exists).</summary>
    public static void tolua_usertype(IntPtr L, string name)
    {
        if (!QuillClasses.ValidName(name, "tolua_usertype"))
            return;
        QuillClasses.UserType(L, name);
    }

    /// <summary>
    /// Declares class <paramref name="name"/> with base <paramref name="baseName"/> ("" or null: none) and makes it the
    /// global <paramref name="lname"/>. <paramref name="col"/> is reserved and must be 0: every class takes the hook of
    /// <see cref="tolua_open"/>. Declaring a class again keeps its members and replaces its base.
    /// </summary>
    public static void tolua_cclass(IntPtr L, string? lname, string name, string? baseName, int col)
        => QuillClasses.CClass(L, lname, name, baseName);

    /// <summary>
    /// <see cref="tolua_open"/> with <paramref name="gc"/>, <see cref="tolua_usertype"/>, <see cref="tolua_cclass"/>
    /// (<paramref name="name"/>, <paramref name="name"/>, <paramref name="baseName"/>) and <see cref="tolua_beginmodule"/>
    /// (<paramref name="name"/>) in one pass: declares the class and leaves its table open for members.
    /// </summary>
    public static void tolua_openclass(IntPtr L, string name, string? baseName, LuaCSFunction? gc)
        => QuillClasses.OpenClass(L, name, baseName, gc);

    /// <summary>Pushes the class table <paramref name="name"/> for members (a global module table when no class has that name; the globals for none).</summary>
    public static void tolua_beginmodule(IntPtr L, string? name) => QuillClasses.BeginModule(L, name);

    /// <summary>Sets member <paramref name="name"/> of the table at the top of the stack to the managed function.</summary>
    public static void tolua_function(IntPtr L, string name, LuaCSFunction fn) => QuillClasses.Function(L, name, fn);

    /// <summary>
    /// <see cref="tolua_function(IntPtr, string, LuaCSFunction)"/> for a function whose exceptions
    /// <paramref name="onException"/> reports (see <see cref="LuaTrampoline.Register"/>).
    /// </summary>
    public static void tolua_function(IntPtr L, string name, LuaCSFunction fn, Action<Exception>? onException)
        => QuillClasses.Function(L, name, fn, onException);

    /// <summary>Sets each member of the table at the top of the stack to its managed function, in order.</summary>
    public static void tolua_functions(IntPtr L, LuaMember[] members) => QuillClasses.Functions(L, members);

    /// <summary>Pops the table that <see cref="tolua_beginmodule"/> pushed.</summary>
    public static void tolua_endmodule(IntPtr L) => QuillClasses.EndModule(L);

    /// <summary>
    /// A number that is the same for every thread (coroutine) of one state and different between states, so code
    /// that keeps handles or slots can tell which state issued them.
    /// </summary>
    public static int luaS_stateid(IntPtr L) => QuillRuntime.StateId(L);

    /// <summary>
    /// Retires the state of <paramref name="L"/>: from now on Lua code of that state can no longer call managed
    /// functions (the calls are refused with a warning and give no results). For a host that has moved on to a new
    /// state and leaves the earlier one open.
    /// </summary>
    public static void luaS_retirestate(IntPtr L) => LuaTrampoline.Retire(QuillRuntime.StateId(L));

    /// <summary>Whether the state numbered <paramref name="stateId"/> has been retired.</summary>
    public static bool luaS_isretired(int stateId) => LuaTrampoline.IsRetired(stateId);

    /// <summary>
    /// Installs the panic handler: a Lua error outside every protected call is logged and ends the process through
    /// the runtime, instead of an <c>exit()</c> from under managed frames.
    /// </summary>
    public static void luaS_setpanic(IntPtr L) => QuillPanic.Install(L);

    // ---- global functions ----

    public static void luaS_beginRegGFunc(int count) => QuillGlobals.Begin(count);

    public static void luaS_addGFunc(string name, LuaCSFunction fn) => QuillGlobals.Add(name, fn);

    /// <summary>Installs the functions gathered since <see cref="luaS_beginRegGFunc"/> as globals of the state.</summary>
    public static void luaS_endRegGFunc(IntPtr L) => QuillGlobals.End(L);

    // ---- log hooks ----

    public static void luaS_setLog(Action<string>? log) => QuillLog.SetInfo(log);

    public static void luaS_setLogWarning(Action<string>? log) => QuillLog.SetWarning(log);

    public static void luaS_setLogError(Action<string>? log) => QuillLog.SetError(log);

    /// <summary>
    /// The extension libraries: <c>print</c> writes to the info hook, the collector is paced by the library
    /// (<see cref="QuillCollector"/>: finalisers never run inside managed code), and
    /// the vector kinds Vector2, Vector3, Vector4, Quaternion and Rect become globals where those names are free.
    /// </summary>
    public static void luaS_openextlibs(IntPtr L)
    {
        int top = lua_gettop(L);
        lua_checkstack(L, 3);
        QuillRuntime.PushField(L, "openext");
        if (!lua_isfunction(L, -1))
        {
            QuillLog.Error("quill: luaS_openextlibs: the runtime is unavailable (is the base library open?)");
            lua_settop(L, top);
            return;
        }
        LuaTrampoline.Push(L, s_print);
        if (lua_pcall(L, 1, 0, 0) != 0)
            QuillLog.Error("quill: luaS_openextlibs: " + lua_tostring(L, -1));
        lua_settop(L, top);
        QuillCollector.Install(L);
    }

    /// <summary>
    /// The host's per-frame collector step (see <see cref="QuillCollector"/>): finalisers run here, inside a protected
    /// call, and their errors are logged with the traceback. Also puts back the count hook a script cleared.
    /// </summary>
    public static void luaS_gcstep(IntPtr L)
    {
        QuillCollector.KeepHook(L);
        QuillCollector.Step(L);
    }

    private static readonly LuaCSFunction s_print = PrintToLog;

    /// <summary>
    /// <c>print</c> as Lua 5.1's, writing to the info hook instead of the standard output: a C function that passes
    /// each argument through the global <c>tostring</c> (looked up at each call) and joins the texts with tabs. Where
    /// 5.1 would raise (a failing <c>tostring</c>, or one that gives no string) the error goes to the error hook and
    /// nothing is printed, since managed code raises no Lua error.
    /// </summary>
    private static int PrintToLog(IntPtr L)
    {
        int n = lua_gettop(L);
        lua_checkstack(L, 4);
        if (!LuaProtected.GetGlobal(L, "tostring", out string error))
        {
            QuillLog.Error("print: " + error);
            return 0;
        }
        int tostring = lua_gettop(L);
        var line = new StringBuilder();
        for (int i = 1; i <= n; i++)
        {
            lua_pushvalue(L, tostring);
            lua_pushvalue(L, i);
            if (lua_pcall(L, 1, 1, 0) != 0)
            {
                QuillLog.Error("print: " + (LuaText.Read(L, -1) ?? "(error object is not a string)"));
                return 0;
            }
            string? text = LuaText.Read(L, -1);
            if (text == null)
            {
                QuillLog.Error("print: 'tostring' must return a string to 'print'");
                return 0;
            }
            if (i > 1)
                line.Append('\t');
            line.Append(text);
            lua_settop(L, tostring);
        }
        QuillLog.Info(line.ToString());
        return 0;
    }

    // ---- execution and function handles ----

    /// <summary>Runs source text; errors (with the traceback) go to the error hook. 1 on success, 0 on failure; the stack is left as it was.</summary>
    public static int luaS_executestring(IntPtr L, string code) => QuillFunctions.ExecuteString(L, code) ? 1 : 0;

    /// <summary>Keeps the function at <paramref name="idx"/> and returns its handle; 0 when the value is not a function.</summary>
    public static int luaS_tofunction(IntPtr L, int idx) => QuillFunctions.ToFunction(L, idx);

    /// <summary>
    /// Calls the function of <paramref name="handle"/> with the top <paramref name="n"/> values, which it consumes;
    /// results are dropped. Errors (with the traceback) go to the error hook. 1 on success, 0 on failure.
    /// </summary>
    public static int luaS_executefunctionbyhandler(IntPtr L, int handle, int n)
        => QuillFunctions.Execute(L, handle, n, 0) ? 1 : 0;

    /// <summary>As the three-argument form, leaving <paramref name="nresults"/> results (all: <see cref="LuaNative.LUA_MULTRET"/>) on success.</summary>
    public static int luaS_executefunctionbyhandler(IntPtr L, int handle, int n, int nresults)
        => QuillFunctions.Execute(L, handle, n, nresults) ? 1 : 0;

    /// <summary>Releases a handle; a handle that is not live is ignored (with a warning).</summary>
    public static void luaS_removefunction(IntPtr L, int handle) => QuillFunctions.Remove(L, handle);

    /// <summary>Pushes the function of a live handle (true); pushes nothing for any other number (false).</summary>
    public static bool luaS_pushfunction(IntPtr L, int handle) => QuillFunctions.PushFunction(L, handle);

    // ---- value references ----

    /// <summary>Keeps the value at <paramref name="idx"/> and returns its reference (never reused); 0 for nil.</summary>
    public static int luaS_ref(IntPtr L, int idx) => QuillReferences.Ref(L, idx);

    /// <summary>Pushes the value of a live reference and returns true; pushes nil and returns false otherwise.</summary>
    public static bool luaS_getref(IntPtr L, int reference) => QuillReferences.Push(L, reference);

    /// <summary>Releases a reference; false, changing nothing, when it is not live in this state.</summary>
    public static bool luaS_unref(IntPtr L, int reference) => QuillReferences.Unref(L, reference);

    // ---- userdata ----

    /// <summary>Pushes a new userdata holding <paramref name="slot"/>, with the class table <paramref name="className"/> as metatable (declared when unknown).</summary>
    public static void luaS_pushusertype(IntPtr L, int slot, string className) => QuillClasses.PushUserType(L, slot, className);

    /// <summary>The slot of this library's userdata at <paramref name="idx"/>; 0 for any other value.</summary>
    public static int luaS_tousertype(IntPtr L, int idx) => QuillUserdata.Slot(L, idx);

    /// <summary>The same read for the collection hook.</summary>
    public static int luaS_rawnetobj(IntPtr L, int idx) => QuillUserdata.Slot(L, idx);

    /// <summary>The slot of a userdata of class <paramref name="className"/> or one derived from it; 0 otherwise.</summary>
    public static int luaS_toobject(IntPtr L, int idx, string className) => QuillClasses.ToObject(L, idx, className);

    // ---- values ----

    /// <summary>The text of a string or number (up to its first NUL) and its UTF-8 length; "" and 0 for any other value.</summary>
    public static unsafe string luaS_tolstring32(IntPtr L, int idx, out int len)
    {
        len = 0;
        int type = lua_type(L, idx);
        if (type != LUA_TSTRING && type != LUA_TNUMBER)
            return "";
        bool copy = type == LUA_TNUMBER;
        if (copy)
        {
            lua_pushvalue(L, idx);
            idx = -1;
        }
        byte* p = (byte*)lua_tolstring(L, idx, out nuint size);
        string text = "";
        if (p != null)
        {
            var bytes = new ReadOnlySpan<byte>(p, (int)Math.Min(size, (nuint)int.MaxValue));
            int nul = bytes.IndexOf((byte)0);
            if (nul >= 0)
                bytes = bytes[..nul];
            len = bytes.Length;
            text = Encoding.UTF8.GetString(bytes);
        }
        if (copy)
            lua_settop(L, -2);
        return text;
    }

    /// <summary>Length of a string (bytes), table (border) or userdata (bytes); the text length of a number; 0 otherwise.</summary>
    public static int luaS_objlen(IntPtr L, int idx)
    {
        switch (lua_type(L, idx))
        {
            case LUA_TSTRING:
            case LUA_TTABLE:
            case LUA_TUSERDATA:
                return (int)Math.Min(lua_objlen(L, idx), (nuint)int.MaxValue);
            case LUA_TNUMBER:
                lua_pushvalue(L, idx);
                int n = (int)Math.Min(lua_objlen(L, -1), (nuint)int.MaxValue);
                lua_settop(L, -2);
                return n;
            default:
                return 0;
        }
    }

    /// <summary>A number (or numeric string) truncated toward zero to 32 bits, saturating; 0 for anything else and for NaN.</summary>
    public static int luaS_toint32(IntPtr L, int idx)
    {
        if (lua_isnumber(L, idx) == 0)
            return 0;
        double d = lua_tonumber(L, idx);
        if (double.IsNaN(d))
            return 0;
        if (d >= int.MaxValue)
            return int.MaxValue;
        if (d <= int.MinValue)
            return int.MinValue;
        return (int)d;
    }

    /// <summary>A boolean value only: false when the value is not a boolean.</summary>
    public static bool luaS_toboolean(IntPtr L, int idx, out bool value)
    {
        bool isBool = lua_type(L, idx) == LUA_TBOOLEAN;
        value = isBool && lua_toboolean(L, idx) != 0;
        return isBool;
    }

    /// <summary>The text of a string or number; null for any other value.</summary>
    public static string? luaS_tostring(IntPtr L, int idx) => LuaText.Read(L, idx);

    /// <summary>A number or numeric string; false for anything else.</summary>
    public static bool luaS_tonumber(IntPtr L, int idx, out double value)
    {
        bool ok = lua_isnumber(L, idx) != 0;
        value = ok ? lua_tonumber(L, idx) : 0;
        return ok;
    }

    /// <summary>The text of a string or number; null for any other value.</summary>
    public static string? luaLS_checkstring(IntPtr L, int idx) => LuaText.Read(L, idx);

    // ---- vectors ----

    /// <summary>1 when the value is a script-side vector, rotation or rectangle of <paramref name="kind"/> ("Vector2", "Vector3", "Vector4", "Quaternion", "Rect"; null or "": any kind), else 0.</summary>
    public static int luaS_checkluatype(IntPtr L, int idx, string? kind) => QuillVectors.IsKind(L, idx, kind) ? 1 : 0;

    public static void lua_pushvector2(IntPtr L, float x, float y) => QuillVectors.Push(L, "Vector2", [x, y]);

    public static void lua_pushvector3(IntPtr L, float x, float y, float z) => QuillVectors.Push(L, "Vector3", [x, y, z]);

    public static void lua_pushvector4(IntPtr L, float x, float y, float z, float w) => QuillVectors.Push(L, "Vector4", [x, y, z, w]);

    /// <summary>Strict read: a table whose x and y are numbers (any kind or none). All outputs 0 on failure.</summary>
    public static bool lua_tovector2(IntPtr L, int idx, out float x, out float y)
    {
        Span<float> v = stackalloc float[2];
        bool ok = QuillVectors.Read(L, idx, v, strict: true);
        (x, y) = (v[0], v[1]);
        return ok;
    }

    public static bool lua_tovector3(IntPtr L, int idx, out float x, out float y, out float z)
    {
        Span<float> v = stackalloc float[3];
        bool ok = QuillVectors.Read(L, idx, v, strict: true);
        (x, y, z) = (v[0], v[1], v[2]);
        return ok;
    }

    /// <summary>Strict read of four components: x, y, z, w (x, y, width, height for a "Rect").</summary>
    public static bool lua_tovector4(IntPtr L, int idx, out float x, out float y, out float z, out float w)
    {
        Span<float> v = stackalloc float[4];
        bool ok = QuillVectors.Read(L, idx, v, strict: true);
        (x, y, z, w) = (v[0], v[1], v[2], v[3]);
        return ok;
    }

    /// <summary>Tolerant read: any table; a missing or non-number component is 0. False only for a value that is not a table.</summary>
    public static bool luaS_tovec2(IntPtr L, int idx, out float x, out float y)
    {
        Span<float> v = stackalloc float[2];
        bool ok = QuillVectors.Read(L, idx, v, strict: false);
        (x, y) = (v[0], v[1]);
        return ok;
    }

    public static bool luaS_tovec3(IntPtr L, int idx, out float x, out float y, out float z)
    {
        Span<float> v = stackalloc float[3];
        bool ok = QuillVectors.Read(L, idx, v, strict: false);
        (x, y, z) = (v[0], v[1], v[2]);
        return ok;
    }

    public static bool luaS_tovec4(IntPtr L, int idx, out float x, out float y, out float z, out float w)
    {
        Span<float> v = stackalloc float[4];
        bool ok = QuillVectors.Read(L, idx, v, strict: false);
        (x, y, z, w) = (v[0], v[1], v[2], v[3]);
        return ok;
    }

    // ---- chunks and the legacy pack ----

    /// <summary>
    /// The second loader, with the arguments and results of <c>luaL_loadbuffer</c>. It also takes enciphered chunks
    /// (<see cref="LegacyPackCipher"/>), skips a UTF-8 byte-order mark, and names the chunk "@" + name so that
    /// messages read "Name:3: ..." (a name that starts with "@" or "=" is kept as given).
    /// </summary>
    public static int luaLS_loadbuffer(IntPtr L, byte[]? buff, int size, string? name)
    {
        ReadOnlySpan<byte> data = buff ?? [];
        if (size < 0 || size > data.Length)
        {
            lua_pushstring(L, "luaLS_loadbuffer: size " + size + " outside a buffer of " + data.Length + " bytes");
            return LUA_ERRSYNTAX;
        }
        data = data[..size];
        string chunkName = string.IsNullOrEmpty(name) ? "=?" : name[0] is '@' or '=' ? name : "@" + name;
        if (LegacyPackCipher.IsEnciphered(data))
        {
            byte[]? plain = LegacyPackCipher.Decrypt(data);
            if (plain is null)
            {
                lua_pushstring(L, "cannot decipher chunk '" + name + "'");
                return LUA_ERRSYNTAX;
            }
            data = plain;
        }
        if (data.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            data = data[3..];
        data = SkipHashLine(data);
        return luaL_loadbuffer(L, data, data.Length, chunkName);
    }

    /// <summary>
    /// A chunk whose first line starts with '#' (a Unix interpreter line), as Lua 5.1 loads it from a file: that line
    /// is left out and its line break kept, so the line numbers of messages stay right. Any other chunk as it is.
    /// </summary>
    public static ReadOnlySpan<byte> SkipHashLine(ReadOnlySpan<byte> chunk)
    {
        if (chunk.IsEmpty || chunk[0] != (byte)'#')
            return chunk;
        int newline = chunk.IndexOf((byte)'\n');
        return newline < 0 ? ReadOnlySpan<byte>.Empty : chunk[newline..];
    }

    /// <summary>
    /// Deciphers the legacy pack. With no <paramref name="output"/> it only sets <paramref name="size"/>: the deciphered
    /// size, or 0 when the data is not enciphered (use it as stored). With an output of at least that size it fills it
    /// and sets <paramref name="size"/> to the bytes written. False (and size 0 on the query) for damaged data, a bad
    /// input size or a short output.
    /// </summary>
    public static bool lua_decrypt(byte[]? input, int inSize, byte[]? output, ref int size)
    {
        if (input is null || inSize < 0 || inSize > input.Length)
        {
            size = 0;
            QuillLog.Error("quill: lua_decrypt: input size " + inSize + " does not fit the input");
            return false;
        }
        ReadOnlySpan<byte> data = input.AsSpan(0, inSize);
        int plain = LegacyPackCipher.PlainSize(data);
        if (plain < 0)
        {
            size = 0;
            QuillLog.Error("quill: lua_decrypt: the pack header is damaged");
            return false;
        }
        if (output is null || plain == 0)
        {
            size = plain;
            return true;
        }
        if (!LegacyPackCipher.Decrypt(data, output, out int written))
        {
            QuillLog.Error(output.Length < plain
                ? "quill: lua_decrypt: output of " + output.Length + " bytes for " + plain + " deciphered bytes"
                : "quill: lua_decrypt: the pack fails its checksum");
            size = 0;
            return false;
        }
        size = written;
        return true;
    }

    /// <summary>Enciphers data for the legacy pack (the content tool's side of <see cref="lua_decrypt"/>).</summary>
    public static byte[] Encrypt(ReadOnlySpan<byte> plain) => LegacyPackCipher.Encrypt(plain);
}
