namespace Platform.Lua;

/// <summary>One module of a legacy script pack: its name and its chunk (source text or a precompiled chunk).</summary>
public readonly record struct LegacyPackRecord(string Name, byte[] Data);
