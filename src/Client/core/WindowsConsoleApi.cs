/*
 * Wraps native console calls so that callers work through IConsoleApi with plain numbers and
 * handles. The object keeps no state: a caller gets a handle from GetStdHandle and passes it back
 * to the methods that change input mode, size, colour or text. A console must exist before those
 * calls have anything to act on, so AllocConsole comes first in a process without one.
 */
using System.Runtime.InteropServices;

namespace Client;

/// <summary>The Windows console functions of kernel32 and user32. Only called on Windows; their results are not
/// examined.</summary>
internal sealed class WindowsConsoleApi : IConsoleApi
{
    private const uint ScClose = 0xF060;

    [StructLayout(LayoutKind.Sequential)]
    private struct Coord
    {
        public short X;
        public short Y;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct SmallRect
    {
        public short Left;
        public short Top;
        public short Right;
        public short Bottom;
    }

    public void AllocConsole() => NativeAllocConsole();

    /// <summary>
    /// A null handler with true makes the process ignore Ctrl+C itself; Ctrl+Break is not covered.
    /// </summary>
    public void IgnoreCtrlC() => SetConsoleCtrlHandler(IntPtr.Zero, true);

    public IntPtr GetStdHandle(int which) => NativeGetStdHandle(which);

    /// <summary>
    /// Clears only the given bits and keeps the rest, so 0x1F7 without 0x40 becomes 0x1B7. If the
    /// current mode cannot be read, nothing is set.
    /// </summary>
    public void RemoveInputMode(IntPtr input, uint flag)
    {
        if (GetConsoleMode(input, out uint mode))
            SetConsoleMode(input, mode & ~flag);
    }

    public void RemoveCloseCommand()
    {
        IntPtr window = GetConsoleWindow();
        // False asks for the window's own modifiable menu; true would restore the default one
        // instead.
        IntPtr menu = GetSystemMenu(window, false);
        // Flags of 0 mean that ScClose is matched as a command identifier, not as a position in
        // the menu.
        RemoveMenu(menu, ScClose, 0);
    }

    public void SetScreenBufferSize(IntPtr output, short columns, short rows) =>
        SetConsoleScreenBufferSize(output, new Coord { X = columns, Y = rows });

    /// <summary>
    /// The corners are inclusive, absolute cells of the screen buffer: 80 by 25 from the origin is
    /// 0, 0, 79, 24. The window must fit within the buffer.
    /// </summary>
    public void SetWindowRect(IntPtr output, short left, short top, short right, short bottom)
    {
        var rect = new SmallRect { Left = left, Top = top, Right = right, Bottom = bottom };
        SetConsoleWindowInfo(output, true, ref rect);
    }

    public void SetTextAttribute(IntPtr output, ushort attribute) => SetConsoleTextAttribute(output, attribute);

    /// <summary>
    /// The length counts UTF-16 units, not bytes, and no line break is added.
    /// </summary>
    public void WriteText(IntPtr output, string text) => WriteConsoleW(output, text, (uint)text.Length, out _, IntPtr.Zero);

    [DllImport("kernel32", EntryPoint = "AllocConsole")]
    private static extern bool NativeAllocConsole();

    [DllImport("kernel32")]
    private static extern bool SetConsoleCtrlHandler(IntPtr handler, bool add);

    [DllImport("kernel32", EntryPoint = "GetStdHandle")]
    private static extern IntPtr NativeGetStdHandle(int nStdHandle);

    [DllImport("kernel32")]
    private static extern bool GetConsoleMode(IntPtr handle, out uint mode);

    [DllImport("kernel32")]
    private static extern bool SetConsoleMode(IntPtr handle, uint mode);

    [DllImport("kernel32")]
    private static extern IntPtr GetConsoleWindow();

    [DllImport("user32")]
    private static extern IntPtr GetSystemMenu(IntPtr window, bool revert);

    [DllImport("user32")]
    private static extern bool RemoveMenu(IntPtr menu, uint position, uint flags);

    [DllImport("kernel32")]
    private static extern bool SetConsoleScreenBufferSize(IntPtr output, Coord size);

    [DllImport("kernel32")]
    private static extern bool SetConsoleWindowInfo(IntPtr output, bool absolute, ref SmallRect rect);

    [DllImport("kernel32")]
    private static extern bool SetConsoleTextAttribute(IntPtr output, ushort attributes);

    /// <summary>
    /// Unicode marshalling must stay, since the W function reads UTF-16 text.
    /// </summary>
    [DllImport("kernel32", CharSet = CharSet.Unicode)]
    private static extern bool WriteConsoleW(IntPtr output, string text, uint length, out uint written, IntPtr reserved);
}
