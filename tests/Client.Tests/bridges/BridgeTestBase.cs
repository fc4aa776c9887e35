using Client.Tests.Core;
using Engine;
using Platform.Java;

namespace Client.Tests.Bridges;

/// <summary>
/// A clean client per test with the desktop shell installed, the platform Android, and the device facade on the
/// scene object "SDK", where the shell sends its answers.
/// </summary>
public abstract class BridgeTestBase : IDisposable
{
    protected BridgeTestBase()
    {
        Env = new ClientTestEnvironment();
        Receiver = new GameObject(Shell.Settings.ReceiverObject);
        Receiver.AddComponent<SDK>();
    }

    protected ClientTestEnvironment Env { get; }

    protected DesktopJavaShell Shell => Env.Shell;

    protected GameObject Receiver { get; }

    protected static void Frame() => Runtime.Step(0.02f);

    /// <summary>Reads the activity once, then forgets the calls so far.</summary>
    protected void WarmUp()
    {
        SDK.CurrentActivity();
        Shell.ClearCalls();
    }

    /// <summary>No bridge error was logged.</summary>
    protected static void NoBridgeError() =>
        Assert.DoesNotContain(Debug.Entries, e => e.Type == LogType.Error && e.Text.StartsWith("Java bridge", StringComparison.Ordinal));

    public void Dispose()
    {
        Env.Dispose();
        GC.SuppressFinalize(this);
    }
}
