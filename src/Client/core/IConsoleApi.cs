namespace Client;

/// <summary>The console calls the desktop console makes; on Windows the kernel32 and user32 functions.</summary>
internal interface IConsoleApi
{
    void AllocConsole();
    void IgnoreCtrlC();
    IntPtr GetStdHandle(int which);
    void RemoveInputMode(IntPtr input, uint flag);
    void RemoveCloseCommand();
    void SetScreenBufferSize(IntPtr output, short columns, short rows);
    void SetWindowRect(IntPtr output, short left, short top, short right, short bottom);
    void SetTextAttribute(IntPtr output, ushort attribute);
    void WriteText(IntPtr output, string text);
}
