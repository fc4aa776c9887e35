namespace Platform.Lua;

/// <summary>
/// A managed function callable from Lua: the state in, the number of results (the topmost values) out.
/// It reports failures by return value and never raises a Lua error.
/// </summary>
public delegate int LuaCSFunction(IntPtr L);
