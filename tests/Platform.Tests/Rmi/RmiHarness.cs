using System.Diagnostics;
using Platform.Rmi;
using Servers.Game;

namespace Platform.Tests.Rmi;

/// <summary>
/// A fresh library with the recording callbacks and a server handle, and (unless asked otherwise) a game server
/// of its own on a free loopback port. Disposing tears both down and fails the test when a callback action failed.
/// </summary>
internal sealed class RmiHarness : IDisposable
{
    public const int SessionHandler = 100;
    public const int ResponseHandler = 200;
    public const int ExceptionHandler = 300;
    public const int MessageHandler = 400;

    public RmiHarness(bool startServer = true)
    {
        Mistrabel.destroy_rmimanager();
        RmiRecorder.Reset();
        RmiRecorder.Install();
        Mistrabel.SetLog(Log.Add);
        ServerHandle = Mistrabel.create_rmiserver();
        if (startServer)
            Server = GameServer.Start();
    }

    public GameServer? Server { get; }

    public IntPtr ServerHandle { get; }

    /// <summary>What the library logged.</summary>
    public List<string> Log { get; } = new();

    public List<RmiRecord> Records => RmiRecorder.Records;

    public string Address => Server!.Address;

    public void Pump()
    {
        RmiRecorder.InPump = true;
        try
        {
            Mistrabel.update_rmiframe();
        }
        finally
        {
            RmiRecorder.InPump = false;
        }
    }

    /// <summary>Pumps every few milliseconds until <paramref name="done"/> holds; fails after <paramref name="timeoutMs"/>.</summary>
    public void PumpUntil(Func<bool> done, string what, int timeoutMs = 5000)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            Pump();
            if (done())
                return;
            if (clock.ElapsedMilliseconds > timeoutMs)
                Assert.Fail("timed out waiting for " + what + "; callbacks: " + string.Join("; ", Records));
            Thread.Sleep(2);
        }
    }

    /// <summary>Pumps until a callback matches, and gives it.</summary>
    public RmiRecord WaitFor(Func<RmiRecord, bool> match, string what, int timeoutMs = 5000)
    {
        PumpUntil(() => Records.Any(match), what, timeoutMs);
        return Records.First(match);
    }

    /// <summary>Pumps for a while, for things that must not happen.</summary>
    public void PumpFor(int milliseconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < milliseconds)
        {
            Pump();
            Thread.Sleep(2);
        }
    }

    public static bool IsEvent(RmiRecord r, int eventType, int sessionType = 1)
        => r.Kind == RmiCallbackKind.Event && r.EventType == eventType && r.SessionType == sessionType;

    /// <summary>Opens a session to the harness's server and waits for its connect event.</summary>
    public void Connect(int sessionType = 1, int handler = SessionHandler)
    {
        Assert.Equal(1, Mistrabel.session_create(handler, sessionType, Address));
        WaitFor(r => IsEvent(r, RmiEventType.Connect, sessionType) && r.Handler == handler, "connect of session " + sessionType);
    }

    /// <summary>Prepares a call with the harness's handlers, writes its arguments and sends it to the sample object.</summary>
    public void Call(string operation, Action? writeArguments = null, int sessionType = 1,
        int response = ResponseHandler, int exception = ExceptionHandler, ushort identity = 0, int backObject = 0)
    {
        Mistrabel.outgoing_perpareinvoke(response, exception, sessionType, identity);
        writeArguments?.Invoke();
        Mistrabel.outgoing_invokeasyncinamio(backObject, sessionType, GameOperations.SampleObject, operation);
    }

    /// <summary>Runs <paramref name="action"/> inside the callback for <paramref name="handler"/>.</summary>
    public void OnCallback(int handler, Action<RmiRecord> action) => RmiRecorder.Actions[handler] = action;

    public void Dispose()
    {
        Mistrabel.destroy_rmimanager();
        Mistrabel.SetLog(null);
        Server?.Stop();
        if (RmiRecorder.Failures.Count > 0)
            throw new AggregateException("a callback action failed", RmiRecorder.Failures);
    }
}
