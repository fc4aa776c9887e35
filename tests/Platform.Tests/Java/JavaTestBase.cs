using Engine;

namespace Platform.Tests.Java;

/// <summary>
/// A clean engine and bridge per test, a temporary folder set as the persistent folder, and a scene object named
/// "SDK" whose <see cref="Receiver"/> records every answer the shell sends.
/// </summary>
[Collection(JavaCollection.Name)]
public abstract class JavaTestBase : IDisposable
{
    protected JavaTestBase()
    {
        Runtime.Reset();
        JavaBridge.Register(null);
        Root = Directory.CreateTempSubdirectory("java-tests-").FullName;
        Persistent = Path.Combine(Root, "persistent");
        Directory.CreateDirectory(Persistent);
        Application.persistentDataPath = Persistent;
        Application.temporaryCachePath = Path.Combine(Root, "cache");
        Receiver = new GameObject("SDK").AddComponent<Receiver>();
    }

    protected string Root { get; }

    protected string Persistent { get; }

    protected Receiver Receiver { get; }

    /// <summary>True when an entry of any kind contains the text.</summary>
    protected static bool Logged(string text) => Debug.Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    public void Dispose()
    {
        JavaBridge.Register(null);
        Runtime.Reset();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
        GC.SuppressFinalize(this);
    }
}
