namespace Client;

/// <summary>One registered table: its list, its name, its base table ("" for none), whether it is an enumeration table, and its binding class.</summary>
public sealed record LuaBindingInfo(string List, string Table, string Base, bool IsEnum, string Binding);
