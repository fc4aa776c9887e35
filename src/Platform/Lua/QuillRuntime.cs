using static Platform.Lua.LuaNative;

namespace Platform.Lua;

/// <summary>
/// The library's per-state runtime: one table in the registry under <see cref="RegistryKey"/>, made on first use.
/// It holds the state's number ("id"), the values kept by reference ("refs", see <see cref="QuillReferences"/>), the
/// collection hook closure ("gc"), and the Lua-side pieces that a short bootstrap chunk fills in: the filling and
/// reset of the class lookups, the writes into class tables and into receivers, the error handler that adds the
/// traceback, the five vector kinds, protected get/set helpers.
///
/// The bootstrap captures the base library functions it needs (rawget, setmetatable, ...) when it runs, so it needs
/// the base library to be open; until then the Lua-side pieces are missing and the entries that use them degrade
/// (no traceback; a class made before it finds only its own members). It is tried again on later uses, logging only
/// the first failure.
/// </summary>
internal static class QuillRuntime
{
    public const string RegistryKey = "quill.runtime";

    private const string ReadyKey = "ready";
    private const string IdKey = "id";

    private static int s_nextId;

    /// <summary>
    /// The state's number: given when the runtime table is made, from one process-wide counter, so it is shared by
    /// every thread (coroutine) of a state and never given to two states. It needs no base library. The registry
    /// also keeps it under a light-userdata key, so reading it takes no text key (it is read on every push of a
    /// managed function).
    /// </summary>
    public static int StateId(IntPtr L)
    {
        lua_checkstack(L, 1);
        return StateIdChecked(L);
    }

    /// <summary><see cref="StateId"/> for a caller that has made room for one more value.</summary>
    public static int StateIdChecked(IntPtr L)
    {
        lua_pushlightuserdata(L, IdSlot);
        lua_rawget(L, LUA_REGISTRYINDEX);
        int id = (int)lua_tointeger(L, -1);
        lua_settop(L, -2);
        if (id != 0)
            return id;
        PushTable(L);
        lua_pushstring(L, IdKey);
        lua_rawget(L, -2);
        id = (int)lua_tointeger(L, -1);
        lua_settop(L, -3);
        return id;
    }

    /// <summary>The registry key of the state's number: a light userdata no script can make.</summary>
    private const nint IdSlot = 0x5155494C; // "QUIL"

    /// <summary>The registry key of the runtime table once its bootstrap has run (a light userdata, like <see cref="IdSlot"/>).</summary>
    private const nint ReadySlot = 0x5155494D;

    /// <summary>The highest state number given so far.</summary>
    public static int LastStateId => Volatile.Read(ref s_nextId);

    private const string FailedKey = "failed";

    /// <summary>Pushes the runtime table of the state, making it (and running the bootstrap) when needed.</summary>
    public static void Push(IntPtr L)
    {
        lua_checkstack(L, 6);
        lua_pushlightuserdata(L, ReadySlot);
        lua_rawget(L, LUA_REGISTRYINDEX);
        if (lua_type(L, -1) == LUA_TTABLE)
            return;
        lua_settop(L, -2);
        PushTable(L);
        if (!RawFlag(L, -1, ReadyKey))
            Bootstrap(L);
    }

    /// <summary>Pushes the runtime table, making it (with the state's number) when absent; no bootstrap.</summary>
    private static void PushTable(IntPtr L)
    {
        lua_checkstack(L, 6);
        lua_pushstring(L, RegistryKey);
        lua_rawget(L, LUA_REGISTRYINDEX);
        if (lua_type(L, -1) == LUA_TTABLE)
            return;
        lua_settop(L, -2);
        lua_createtable(L, 0, 24);
        lua_pushstring(L, RegistryKey);
        lua_pushvalue(L, -2);
        lua_rawset(L, LUA_REGISTRYINDEX);
        lua_pushstring(L, "refs");
        lua_newtable(L);
        lua_rawset(L, -3);
        int id = Interlocked.Increment(ref s_nextId);
        lua_pushstring(L, IdKey);
        lua_pushinteger(L, id);
        lua_rawset(L, -3);
        lua_pushlightuserdata(L, IdSlot);
        lua_pushinteger(L, id);
        lua_rawset(L, LUA_REGISTRYINDEX);
        for (int k = 0; k < s_keys.Length; k++)
        {
            lua_pushlstring(L, s_keys[k]);
            lua_rawseti(L, -2, k + 1);
        }
    }

    private static readonly byte[][] s_keys =
        ["__name"u8.ToArray(), "__index"u8.ToArray(), "__newindex"u8.ToArray(), "__gc"u8.ToArray(), "__base"u8.ToArray(),
         "newindex"u8.ToArray(), "gc"u8.ToArray(), "gcid"u8.ToArray(), "__members"u8.ToArray(), "index"u8.ToArray(),
         "classwrite"u8.ToArray(), "nfilled"u8.ToArray(), "reset"u8.ToArray()];

    /// <summary>Pushes the text of <paramref name="key"/>, read from the runtime table at stack index <paramref name="runtime"/>.</summary>
    public static void PushKey(IntPtr L, int runtime, QuillKey key) => lua_rawgeti(L, runtime, (int)key);

    /// <summary>Pushes one field of the runtime table (nil when absent).</summary>
    public static void PushField(IntPtr L, string name)
    {
        Push(L);
        lua_pushstring(L, name);
        lua_rawget(L, -2);
        lua_remove(L, -2);
    }

    /// <summary>Sets one field of the runtime table to the value at the top of the stack, popping it.</summary>
    public static void SetField(IntPtr L, string name)
    {
        Push(L);
        lua_pushstring(L, name);
        lua_pushvalue(L, -3);
        lua_rawset(L, -3);
        lua_settop(L, -3);
    }

    private static bool RawFlag(IntPtr L, int table, string key)
    {
        int t = lua_absindex(L, table);
        lua_pushstring(L, key);
        lua_rawget(L, t);
        bool set = lua_toboolean(L, -1) != 0;
        lua_settop(L, -2);
        return set;
    }

    private static void Bootstrap(IntPtr L)
    {
        int runtime = lua_gettop(L);
        int status = luaL_loadbuffer(L, Source, "=quill");
        if (status == 0)
        {
            lua_pushvalue(L, runtime);
            lua_pushvalue(L, LUA_GLOBALSINDEX);
            status = lua_pcall(L, 2, 0, 0);
        }
        if (status != 0)
        {
            if (!RawFlag(L, runtime, FailedKey))
                QuillLog.Error("quill: the runtime could not start (is the base library open?): " + lua_tostring(L, -1));
            lua_pushstring(L, FailedKey);
            lua_pushboolean(L, true);
            lua_rawset(L, runtime);
        }
        else
        {
            lua_pushstring(L, ReadyKey);
            lua_pushboolean(L, true);
            lua_rawset(L, runtime);
            lua_pushlightuserdata(L, ReadySlot);
            lua_pushvalue(L, runtime);
            lua_rawset(L, LUA_REGISTRYINDEX);
        }
        lua_settop(L, runtime);
    }

    private const string Source = """
local R, G = ...
local rawget, rawset, getmetatable, setmetatable, next, pairs, ipairs = rawget, rawset, getmetatable, setmetatable, next, pairs, ipairs
local type, tostring, tonumber, error, select, pcall = type, tostring, tonumber, error, select, pcall
if type(rawget) ~= "function" or type(setmetatable) ~= "function" then
  error("base library missing")
end

-- Classes: a userdata's metatable is its class table; "__base" links a class to its base class, "__members" holds
-- its own members and "__index" is its lookup table (see QuillClasses).
-- Keys kept raw in the class table itself: those Lua reads from a metatable, and the class's own bookkeeping.
local RAW = {}
for _, k in ipairs({ "__index", "__newindex", "__gc", "__mode", "__eq", "__lt", "__le", "__tostring", "__call",
                     "__len", "__concat", "__unm", "__add", "__sub", "__mul", "__div", "__mod", "__pow",
                     "__metatable", "__name", "__base", "__members" }) do RAW[k] = true end

-- The lookup tables holding something, and their number (read by the managed side before it asks for a reset).
local filled, nfilled = {}, 0
R.nfilled = 0

-- A lookup table's miss: the key along the chain of its class (classof: lookup table -> class), at each class among
-- its members (or, for a raw key, in the class table itself). What is found is kept in the lookup table; a miss is not.
local classof = {}
local function fill(lookup, key)
  local c = classof[lookup]
  local raw = RAW[key] == true
  for _ = 1, 64 do
    if c == nil then return nil end
    local v
    if raw then
      v = rawget(c, key)
    else
      local m = rawget(c, "__members")
      if m ~= nil then v = rawget(m, key) end
    end
    if v ~= nil then
      if filled[lookup] == nil then
        filled[lookup] = true
        nfilled = nfilled + 1
        R.nfilled = nfilled
      end
      rawset(lookup, key, v)
      return v
    end
    c = rawget(c, "__base")
  end
  return nil
end
local lookupmeta = { __index = fill }

-- A class's first lookup, from a receiver or from the class table: it makes the class's lookup table, which from
-- then on is the receivers' __index and the class table's.
R.index = function(t, key)
  local cls = t
  if type(t) == "userdata" then cls = getmetatable(t) end
  if type(cls) ~= "table" or rawget(cls, "__members") == nil then return nil end
  local lookup = setmetatable({}, lookupmeta)
  classof[lookup] = cls
  rawset(cls, "__index", lookup)
  local meta = getmetatable(cls)
  if meta ~= nil and rawget(meta, "__index") == R.index then rawset(meta, "__index", lookup) end
  return lookup[key]
end

-- Empties every lookup table that holds something.
R.reset = function()
  if nfilled == 0 then return end
  for lookup in pairs(filled) do
    for k in next, lookup do rawset(lookup, k, nil) end
  end
  filled, nfilled = {}, 0
  R.nfilled = 0
end

-- A write into a class table: a member goes among the class's members, a raw key into the class table; either
-- way every lookup is made afresh.
R.classwrite = function(cls, key, value)
  local m = rawget(cls, "__members")
  if RAW[key] == true or m == nil then rawset(cls, key, value) else rawset(m, key, value) end
  R.reset()
end

-- A receiver takes no writes: properties are written with "Set" + name.
local setnames = {}
R.newindex = function(self, key, value)
  local cls = getmetatable(self)
  local name = cls ~= nil and rawget(cls, "__name") or "?"
  local hint = ""
  if type(key) == "string" and cls ~= nil then
    local setter = setnames[key]
    if setter == nil then setter = "Set" .. key; setnames[key] = setter end
    if cls[setter] ~= nil then hint = " (write it with " .. setter .. "(value))" end
  end
  error("cannot set field '" .. tostring(key) .. "' of " .. tostring(name) .. hint, 2)
end

-- Error handler of the protected calls: the message with the Lua traceback.
R.traceback = function(msg)
  if type(msg) ~= "string" then
    if msg == nil then
      msg = "nil"
    else
      local ok, s = pcall(tostring, msg)
      msg = (ok and type(s) == "string") and s or ("(error object is a " .. type(msg) .. " value)")
    end
  end
  local d = rawget(G, "debug")
  local tb = type(d) == "table" and rawget(d, "traceback") or nil
  if type(tb) == "function" then
    return tb(msg, 2)
  end
  return msg
end

-- Protected access for managed code: metamethods may raise here, inside a protected call.
R.pget = function(t, k) return t[k] end
R.pset = function(t, k, v) t[k] = v end
R.peq = function(a, b) return a == b end

-- Script-side vectors: tables with named number fields and a kind metatable carrying "__vtype".
local function defkind(name, fields, arith)
  local n = #fields
  local K = { __vtype = name }
  K.__index = K
  local function make() return setmetatable({}, K) end
  local function new(...)
    local v = make()
    for i = 1, n do
      local c = select(i, ...)
      v[fields[i]] = type(c) == "number" and c or 0
    end
    return v
  end
  K.New = new
  K.Clone = function(a)
    local v = make()
    for i = 1, n do local f = fields[i]; v[f] = a[f] end
    return v
  end
  K.__eq = function(a, b)
    for i = 1, n do local f = fields[i]; if a[f] ~= b[f] then return false end end
    return true
  end
  K.__tostring = function(a)
    local s = "("
    for i = 1, n do
      if i > 1 then s = s .. ", " end
      s = s .. tostring(a[fields[i]])
    end
    return s .. ")"
  end
  if arith then
    local function scaled(a, k)
      local v = make()
      for i = 1, n do local f = fields[i]; v[f] = a[f] * k end
      return v
    end
    K.__add = function(a, b)
      local v = make()
      for i = 1, n do local f = fields[i]; v[f] = a[f] + b[f] end
      return v
    end
    K.__sub = function(a, b)
      local v = make()
      for i = 1, n do local f = fields[i]; v[f] = a[f] - b[f] end
      return v
    end
    K.__unm = function(a) return scaled(a, -1) end
    K.__mul = function(a, b)
      if type(a) == "number" then return scaled(b, a) end
      if type(b) == "number" then return scaled(a, b) end
      local v = make()
      for i = 1, n do local f = fields[i]; v[f] = a[f] * b[f] end
      return v
    end
    K.__div = function(a, b)
      if type(b) == "number" then return scaled(a, 1 / b) end
      local v = make()
      for i = 1, n do local f = fields[i]; v[f] = a[f] / b[f] end
      return v
    end
    K.Dot = function(a, b)
      local s = 0
      for i = 1, n do local f = fields[i]; s = s + a[f] * b[f] end
      return s
    end
    K.SqrMagnitude = function(a) return K.Dot(a, a) end
    K.Magnitude = function(a) return K.Dot(a, a) ^ 0.5 end
    K.Normalized = function(a)
      local m = K.Dot(a, a) ^ 0.5
      if m > 1e-5 then return scaled(a, 1 / m) end
      return scaled(a, 0)
    end
  end
  setmetatable(K, { __call = function(_, ...) return new(...) end })
  R[name] = K
end
defkind("Vector2", { "x", "y" }, true)
defkind("Vector3", { "x", "y", "z" }, true)
defkind("Vector4", { "x", "y", "z", "w" }, true)
defkind("Quaternion", { "x", "y", "z", "w" }, false)
defkind("Rect", { "x", "y", "width", "height" }, false)
R.kinds = { "Vector2", "Vector3", "Vector4", "Quaternion", "Rect" }

-- Patterns. Lua 5.1's matcher recurses once for each quantified item ('?', '*', '+', '-') and each capture
-- parenthesis, with no limit of its own: a pattern of some ten thousand items overflows a thread's C stack, which
-- ends the process. The four matching functions refuse a pattern of more than MAXITEMS such items with a Lua error
-- (a plain find is not a pattern and goes through). Only a pattern longer than MAXITEMS bytes can have that many,
-- so shorter ones are not looked at. The depth allowed stays below 200 KB of C stack.
local MAXITEMS = 2000
local function pass(...) return ... end
local TOODEEP = "pattern too complex (more than " .. MAXITEMS .. " repeated items or captures)"
local function guardpatterns(str)
  local find, match, gmatch, gsub, gfind = str.find, str.match, str.gmatch, str.gsub, str.gfind
  if type(gsub) ~= "function" then return end
  local function toodeep(p)
    if type(p) ~= "string" or #p <= MAXITEMS then return false end
    local _, n = gsub(gsub(p, "%%.", ""), "[%?%*%+%-%(%)]", "")
    return n > MAXITEMS
  end
  if type(find) == "function" then
    rawset(str, "find", function(s, p, init, plain, ...)
      if not plain and toodeep(p) then error(TOODEEP, 2) end
      return pass(find(s, p, init, plain, ...))
    end)
  end
  if type(match) == "function" then
    rawset(str, "match", function(s, p, ...)
      if toodeep(p) then error(TOODEEP, 2) end
      return pass(match(s, p, ...))
    end)
  end
  if type(gmatch) == "function" then
    rawset(str, "gmatch", function(s, p, ...)
      if toodeep(p) then error(TOODEEP, 2) end
      return pass(gmatch(s, p, ...))
    end)
  end
  if type(gsub) == "function" then
    rawset(str, "gsub", function(s, p, ...)
      if toodeep(p) then error(TOODEEP, 2) end
      return pass(gsub(s, p, ...))
    end)
  end
  if type(gfind) == "function" then
    rawset(str, "gfind", function(s, p, ...)
      if toodeep(p) then error(TOODEEP, 2) end
      return pass(gfind(s, p, ...))
    end)
  end
end

-- The collector: see QuillCollector. collectgarbage keeps Lua's automatic steps off after every option and turns
-- "stop" and "restart" into a pause of the library's pacing; "setpause" also sets that pacing's pause.
R.wrapgc = function()
  local cg = rawget(G, "collectgarbage")
  if type(cg) ~= "function" or rawget(R, "collect") ~= nil then return end
  rawset(R, "collect", cg)
  local function restop(ok, ...)
    cg("stop")
    if not ok then error((...), 0) end
    return ...
  end
  rawset(G, "collectgarbage", function(opt, arg)
    if opt == "stop" then
      rawset(R, "gcpaused", true)
      return 0
    elseif opt == "restart" then
      rawset(R, "gcpaused", false)
      return 0
    elseif opt == "setpause" then
      local previous = cg(opt, arg)
      cg("stop")
      rawset(R, "gcpause", tonumber(arg) or 0)
      return previous
    elseif opt == nil or opt == "collect" or opt == "step" then
      return restop(pcall(cg, opt, arg))
    end
    return cg(opt, arg)
  end)
end

R.openext = function(print)
  rawset(G, "print", print)
  local str = rawget(G, "string")
  if type(str) == "table" and not rawget(R, "patternsguarded") then
    guardpatterns(str)
    rawset(R, "patternsguarded", true)
  end
  local kinds = R.kinds
  for i = 1, #kinds do
    local name = kinds[i]
    if rawget(G, name) == nil then rawset(G, name, R[name]) end
  end
end
""";
}
