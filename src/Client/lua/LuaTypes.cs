/*
 * Names lua_type's results, so each value must match Lua's own.
 */
namespace Client;

/// <summary>The Lua 5.1 type codes.</summary>
public enum LuaTypes
{
    /// <summary>
    /// An empty stack position, distinct from a stored nil.
    /// </summary>
    LUA_TNONE = -1,
    LUA_TNIL = 0,
    LUA_TBOOLEAN = 1,
    LUA_TLIGHTUSERDATA = 2,
    LUA_TNUMBER = 3,
    LUA_TSTRING = 4,
    LUA_TTABLE = 5,
    LUA_TFUNCTION = 6,
    LUA_TUSERDATA = 7,
    LUA_TTHREAD = 8,
}
