using System.Diagnostics;
using Client;
using Client.Generated;
using Engine;
using Platform.Lua;
using static Platform.Lua.LuaNative;

// Generated wrappers against hand-written ones doing the same through the raw API: a property read and a method
// call with three arguments, each called from a Lua loop. Prints the time per call and the ratio generated/raw.
//   dotnet run -c Release --project bench/Bindings [-- ITERATIONS]
int n = args.Length > 0 && int.TryParse(args[0], out int parsed) ? parsed : 2_000_000;

IntPtr L = luaL_newstate();
luaL_openlibs(L);
ObjectCache cache = ObjectCache.make(L);
LuaPushVar.setupPushVar();
Quill.tolua_open(L, LuaObject.LuaGCFunction);
Lua_Quill_LuaLooper_AutoEX.reg(L);
Lua_Engine_Transform_Auto.reg(L);
Quill.luaS_openextlibs(L);

var go = new GameObject("bench");
LuaLooper looper = go.AddComponent<LuaLooper>();
SetGlobal("looper", looper);
SetGlobal("t", go.transform);

LuaCSFunction rawGet = RawGetIsUpdate;
LuaCSFunction rawTranslate = RawTranslate;
Register("rawGetIsUpdate", rawGet);
Register("rawTranslate", rawTranslate);

// Both sides call a function held in a local, so the ratio is that of the wrappers themselves; the method form
// (o:Member(), looked up through the class table on every call) is timed too.
double genGet = Time("local o, f = looper, looper.GetIsUpdate for i = 1, N do local v = f(o) end");
double methodGet = Time("local o = looper for i = 1, N do local v = o:GetIsUpdate() end");
double rawGetTime = Time("local o, f = looper, rawGetIsUpdate for i = 1, N do local v = f(o) end");
double genCall = Time("local o, f = t, t.Translate for i = 1, N do f(o, 0.5, 0, 0) end");
double methodCall = Time("local o = t for i = 1, N do o:Translate(0.5, 0, 0) end");
double rawCall = Time("local o, f = t, rawTranslate for i = 1, N do f(o, 0.5, 0, 0) end");

Console.WriteLine($"iterations: {n}");
Console.WriteLine($"property read   generated {genGet:F1} ns  raw {rawGetTime:F1} ns  ratio {genGet / rawGetTime:F2}");
Console.WriteLine($"3-argument call generated {genCall:F1} ns  raw {rawCall:F1} ns  ratio {genCall / rawCall:F2}");
Console.WriteLine($"method form     property read {methodGet:F1} ns  3-argument call {methodCall:F1} ns");
GC.KeepAlive(rawGet);
GC.KeepAlive(rawTranslate);
return 0;

double Time(string loop)
{
    string code = "local N = " + n + " " + loop;
    Quill.luaS_executestring(L, "local N = 1000 " + loop); // warm-up
    var sw = Stopwatch.StartNew();
    if (Quill.luaS_executestring(L, code) == 0)
        throw new InvalidOperationException("the loop failed: " + loop);
    return sw.Elapsed.TotalMilliseconds * 1e6 / n;
}

void SetGlobal(string name, object o)
{
    lua_pushstring(L, name);
    cache.push(L, o);
    lua_rawset(L, LUA_GLOBALSINDEX);
}

void Register(string name, LuaCSFunction fn)
{
    lua_pushstring(L, name);
    LuaTrampoline.Push(L, fn);
    lua_rawset(L, LUA_GLOBALSINDEX);
}

static int RawGetIsUpdate(IntPtr l)
{
    if (lua_gettop(l) != 1)
        return 0;
    var self = (LuaLooper)ObjectCache.instance!.get(l, 1)!;
    lua_pushboolean(l, self.IsUpdate);
    return 1;
}

static int RawTranslate(IntPtr l)
{
    if (lua_gettop(l) != 4)
        return 0;
    var self = (Transform)ObjectCache.instance!.get(l, 1)!;
    self.Translate((float)lua_tonumber(l, 2), (float)lua_tonumber(l, 3), (float)lua_tonumber(l, 4));
    return 1;
}
