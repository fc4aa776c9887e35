/*
 * Stands in for the console by turning each call into one line of text, kept in call order in a
 * single locked list that tests read through Calls.
 */
namespace Client.Tests.Core;

/// <summary>A console that records every call as text ("attr 79", "write ...") instead of calling Windows.</summary>
internal sealed class RecordingConsoleApi : IConsoleApi
{
    private readonly List<string> _calls = new();

    public IReadOnlyList<string> Calls
    {
        get
        {
            // Returns a copy made under the lock, so a test can walk through it while another
            // thread goes on recording.
            lock (_calls) return _calls.ToArray();
        }
    }

    public void Clear()
    {
        lock (_calls) _calls.Clear();
    }

    private void Add(string call)
    {
        lock (_calls) _calls.Add(call);
    }

    public void AllocConsole() => Add("alloc");
    public void IgnoreCtrlC() => Add("ctrl-c");
    public IntPtr GetStdHandle(int which)
    {
        Add("std " + which);
        // Gives each id its own handle value, for example -11 becomes 111, so later lines show
        // which handle was passed.
        return new IntPtr(100 - which);
    }
    public void RemoveInputMode(IntPtr input, uint flag) => Add($"mode {input} -0x{flag:x}");
    public void RemoveCloseCommand() => Add("no-close");
    public void SetScreenBufferSize(IntPtr output, short columns, short rows) => Add($"buffer {output} {columns}x{rows}");
    public void SetWindowRect(IntPtr output, short left, short top, short right, short bottom) => Add($"window {left},{top},{right},{bottom}");
    public void SetTextAttribute(IntPtr output, ushort attribute) => Add("attr " + attribute);
    public void WriteText(IntPtr output, string text) => Add("write " + text);
}
