using System.Text;
using Debug = Engine.Debug;

namespace Client;

/// <summary>
/// Text bound for one file of the hot update (the update log, the verified-MD5 cache): appended under
/// <see cref="Lock"/>, written to the end of the file when more than <see cref="FlushChars"/> characters wait and
/// whenever <see cref="Save"/> is called. The buffer is created on first use. When the file cannot be written the
/// text stays buffered for the next attempt (at most <see cref="MaxKeptChars"/> characters; the oldest go first).
/// Any thread.
/// </summary>
public sealed class UpdateTextBuffer
{
    public const int FlushChars = 4096;
    public const int MaxKeptChars = 1 << 20;

    private static readonly UTF8Encoding s_utf8 = new(false);
    private StringBuilder? _text;

    public UpdateTextBuffer(string filePath) => FilePath = filePath;

    public string FilePath { get; }

    /// <summary>The lock of the buffer and of its file.</summary>
    public object Lock { get; } = new();

    /// <summary>Characters waiting to be written.</summary>
    public int Pending
    {
        get
        {
            lock (Lock)
                return _text?.Length ?? 0;
        }
    }

    /// <summary>Appends <paramref name="content"/> and writes the buffer out when it grew past the limit.</summary>
    public void Append(string content)
    {
        lock (Lock)
        {
            _text ??= new StringBuilder();
            _text.Append(content);
            if (_text.Length > FlushChars)
                SaveLocked();
        }
    }

    /// <summary>Appends the waiting text to the file (creating it) and removes what was written.</summary>
    public void Save()
    {
        lock (Lock)
            SaveLocked();
    }

    /// <summary>Drops the waiting text; the caller holds <see cref="Lock"/> or owns the file otherwise.</summary>
    public void DiscardLocked() => _text?.Clear();

    private void SaveLocked()
    {
        if (_text == null || _text.Length == 0)
            return;
        if (FilePath.Length == 0)
        {
            // No persistent root yet: keep the text (bounded) rather than write next to the working folder.
            if (_text.Length > MaxKeptChars)
                _text.Remove(0, _text.Length - MaxKeptChars);
            return;
        }
        string text = _text.ToString();
        try
        {
            XFolderTools.CreateDirectory(Path.GetDirectoryName(FilePath));
            File.AppendAllText(FilePath, text, s_utf8);
            _text.Remove(0, text.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Debug.LogWarning("The update file " + FilePath + " cannot be written: " + e.Message);
            if (_text.Length > MaxKeptChars)
                _text.Remove(0, _text.Length - MaxKeptChars);
        }
    }
}
