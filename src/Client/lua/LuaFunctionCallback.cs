namespace Client;

/// <summary>A function of the shape the Lua library calls (state in, result count out); kept for bindings that name it.</summary>
public delegate int LuaFunctionCallback(IntPtr L);
