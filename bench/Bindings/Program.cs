using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Bindings;
using Client;
using Client.Generated;
using Engine;
using Platform.Lua;
using static Platform.Lua.LuaNative;

// The cost of the bindings, each measured against a bare form of the same work in the same rounds (see Rounds):
// - registration: one state's whole registration of every binding, against a bare loop of lua_pushcclosure and
//   lua_setfield over the same member names into one table per class;
// - a property read and a 3-argument call through the generated wrappers, against hand-written wrappers doing the
//   same through the raw API, each called from a Lua loop through a local;
// - the method form (o:Member(), looked up on the receiver on every call) against the same call through a local,
//   for members of the receiver's own class and of its root class.
// Prints the median of the per-round ratios.
//   dotnet run -c Release --project bench/Bindings [-- CALLS_PER_ROUND [ROUNDS]]
int n = args.Length > 0 && int.TryParse(args[0], out int parsed) && parsed > 0 ? parsed : 1_000_000;
int rounds = args.Length > 1 && int.TryParse(args[1], out int r) && r > 0 ? r : 15;

// ---- registration ----

var coldWatch = Stopwatch.StartNew();
IntPtr first = NewHostState();
LuaRegisterList.Register(first);
double cold = coldWatch.Elapsed.TotalMilliseconds;
List<(string Table, List<string> Names)> members = MemberNames(first);
lua_close(first);
int functions = members.Sum(m => m.Names.Count);

// Registration code runs once per state: enough states first for the JIT to have optimised it, as it has in a
// process that has started a few hosts.
var (regRatio, regTime, bareTime) = Rounds.Median(rounds, () =>
{
    IntPtr L = NewHostState();
    long start = Stopwatch.GetTimestamp();
    LuaRegisterList.Register(L);
    double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    lua_close(L);
    return ms;
}, () =>
{
    IntPtr L = NewHostState();
    long start = Stopwatch.GetTimestamp();
    BareRegister(L, members);
    double ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    lua_close(L);
    return ms;
}, warmUp: 60);
Console.WriteLine($"registration: {members.Count} tables, {functions} functions; first (cold) {cold:F1} ms");
Console.WriteLine($"registration    all bindings {regTime:F2} ms  bare loop {bareTime:F2} ms  ratio {regRatio:F2}  (goal <= 2)");

// ---- the call path ----

IntPtr S = NewHostState();
// The two classes called and the chain above the looper, base first, as registration orders them.
Lua_Engine_Object_Auto.reg(S);
Lua_Engine_Component_Auto.reg(S);
Lua_Engine_Behaviour_Auto.reg(S);
Lua_Engine_ScriptBehaviour_Auto.reg(S);
Lua_Quill_LuaLooper_AutoEX.reg(S);
Lua_Engine_Transform_Auto.reg(S);
Quill.luaS_openextlibs(S);

var go = new GameObject("bench");
LuaLooper looper = go.AddComponent<LuaLooper>();
SetGlobal("looper", looper);
SetGlobal("t", go.transform);

LuaCSFunction rawGet = RawGetIsUpdate;
LuaCSFunction rawTranslate = RawTranslate;
Register("rawGetIsUpdate", rawGet);
Register("rawTranslate", rawTranslate);

const string GenGet = "local o, f = looper, looper.GetIsUpdate for i = 1, N do local v = f(o) end";
const string RawGet = "local o, f = looper, rawGetIsUpdate for i = 1, N do local v = f(o) end";
const string MethodGet = "local o = looper for i = 1, N do local v = o:GetIsUpdate() end";
const string GenCall = "local o, f = t, t.Translate for i = 1, N do f(o, 0.5, 0, 0) end";
const string RawCall = "local o, f = t, rawTranslate for i = 1, N do f(o, 0.5, 0, 0) end";
const string MethodCall = "local o = t for i = 1, N do o:Translate(0.5, 0, 0) end";
// A member of the root class, four classes up the chain (LuaLooper, ScriptBehaviour, Behaviour, Component, Object).
const string BaseGet = "local o, f = looper, looper.Getname for i = 1, N do local v = f(o) end";
const string MethodBaseGet = "local o = looper for i = 1, N do local v = o:Getname() end";

Console.WriteLine($"calls per round: {n}, rounds: {rounds}");
Report("property read   generated", "raw", GenGet, RawGet, 1.1);
Report("3-argument call generated", "raw", GenCall, RawCall, 1.2);
Report("method form: property read o:M()", "through a local", MethodGet, GenGet, 1.3);
Report("method form: 3-argument call o:M()", "through a local", MethodCall, GenCall, 1.3);
Report("method form: base-class member o:M()", "through a local", MethodBaseGet, BaseGet, 1.3);
GC.KeepAlive(rawGet);
GC.KeepAlive(rawTranslate);
return 0;

void Report(string a, string b, string loopA, string loopB, double goal)
{
    var (ratio, ta, tb) = Rounds.Median(rounds, () => Time(loopA), () => Time(loopB));
    Console.WriteLine($"{a} {ta:F1} ns  {b} {tb:F1} ns  ratio {ratio:F2}  (goal <= {goal})");
}

double Time(string loop)
{
    if (Quill.luaS_executestring(S, "function bench_loop(N) " + loop + " end") == 0)
        throw new InvalidOperationException("the loop failed to compile: " + loop);
    lua_pushstring(S, "bench_loop");
    lua_rawget(S, LUA_GLOBALSINDEX);
    lua_pushnumber(S, n);
    long start = Stopwatch.GetTimestamp();
    int status = lua_pcall(S, 1, 0, 0);
    double ns = Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1e6 / n;
    if (status != 0)
        throw new InvalidOperationException("the loop failed: " + lua_tostring(S, -1));
    return ns;
}

// A state as the host prepares it before registering: standard libraries, an object cache, the collection hook.
static IntPtr NewHostState()
{
    IntPtr L = luaL_newstate();
    luaL_openlibs(L);
    ObjectCache.make(L);
    LuaPushVar.setupPushVar();
    Quill.tolua_open(L, LuaObject.LuaGCFunction);
    return L;
}

// The functions among the members of every class table in the registry, table by table.
static List<(string, List<string>)> MemberNames(IntPtr L)
{
    var result = new List<(string, List<string>)>();
    lua_pushnil(L);
    while (lua_next(L, LUA_REGISTRYINDEX) != 0)
    {
        if (lua_type(L, -2) == LUA_TSTRING && lua_type(L, -1) == LUA_TTABLE)
        {
            string table = lua_tostring(L, -2);
            lua_pushstring(L, "__name");
            lua_rawget(L, -2);
            bool isClass = lua_type(L, -1) == LUA_TSTRING;
            lua_settop(L, -2);
            if (isClass)
            {
                var names = new List<string>();
                lua_pushstring(L, "__members");
                lua_rawget(L, -2);
                if (lua_type(L, -1) != LUA_TTABLE)
                {
                    lua_settop(L, -2);
                    lua_newtable(L);
                }
                lua_pushnil(L);
                while (lua_next(L, -2) != 0)
                {
                    if (lua_type(L, -2) == LUA_TSTRING && lua_type(L, -1) == LUA_TFUNCTION)
                    {
                        string name = lua_tostring(L, -2);
                        if (!name.StartsWith("__", StringComparison.Ordinal))
                            names.Add(name);
                    }
                    lua_settop(L, -2);
                }
                lua_settop(L, -2);
                result.Add((table, names));
            }
        }
        lua_settop(L, -2);
    }
    return result;
}

static unsafe void BareRegister(IntPtr L, List<(string Table, List<string> Names)> members)
{
    IntPtr fn = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int>)&Bare;
    foreach (var (table, names) in members)
    {
        lua_createtable(L, 0, names.Count);
        foreach (string name in names)
        {
            lua_pushcclosure(L, fn, 0);
            lua_setfield(L, -2, name);
        }
        lua_setfield(L, LUA_REGISTRYINDEX, table);
    }
}

[UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
static int Bare(IntPtr L) => 0;

void SetGlobal(string name, object o)
{
    lua_pushstring(S, name);
    ObjectCache.instance!.push(S, o);
    lua_rawset(S, LUA_GLOBALSINDEX);
}

void Register(string name, LuaCSFunction fn)
{
    lua_pushstring(S, name);
    LuaTrampoline.Push(S, fn);
    lua_rawset(S, LUA_GLOBALSINDEX);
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
