namespace Engine.Tests.Core;

/// <summary>The calls made by test behaviours, as "name:Callback@frame" lines.</summary>
public static class CallLog
{
    public static readonly List<string> Lines = new();

    public static void Add(string line) => Lines.Add(line);

    public static void Clear() => Lines.Clear();
}
