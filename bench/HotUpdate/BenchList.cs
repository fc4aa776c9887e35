namespace HotUpdate;

/// <summary>Writes the stored server list the compare reads.</summary>
public static class BenchList
{
    public static void Store(string persistent, string name, byte[] list) => File.WriteAllBytes(persistent + "/" + name, list);
}
