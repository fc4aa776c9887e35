using Engine;
using Raylib_cs;

namespace Platform.Java;

/// <summary>
/// The machine as the desktop shell uses it. The clipboard text is kept and, while the player's window is open,
/// handed to the system clipboard. Pictures are a copy of a sample file or a generated checkerboard PNG;
/// recordings a copy of a sample or a second of silence. Files are written beside their target and then moved
/// into place, so a reader never sees half a file. Playback makes no sound: a recording "plays" for its length on
/// the engine's real-time clock.
/// </summary>
public sealed class DesktopDevice : IDesktopDevice
{
    /// <summary>The largest picture side the device writes.</summary>
    public const int MaxPictureSide = 4096;

    private double _playingUntil = double.NegativeInfinity;

    /// <summary>The text last copied; null before any copy.</summary>
    public string? Clipboard { get; private set; }

    /// <summary>The recording last started.</summary>
    public string? PlayingPath { get; private set; }

    public bool IsVoicePlaying => Time.realtimeSinceStartupAsDouble < _playingUntil;

    public void SetClipboard(string text)
    {
        Clipboard = text;
        try
        {
            if (Raylib.IsWindowReady())
                Raylib.SetClipboardText(text);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // Without the native library there is no system clipboard; the kept text stands for it.
        }
    }

    public bool WritePicture(string path, int width, int height, string? sample)
    {
        if (width <= 0 || height <= 0 || width > MaxPictureSide || height > MaxPictureSide)
            return false;
        if (!string.IsNullOrEmpty(sample))
            return TryCopy(sample, path);
        return TryWrite(path, Checkerboard(width, height));
    }

    /// <summary>A checkerboard of 8-pixel squares in two greys, as PNG bytes, through the engine's image encoder.</summary>
    private static byte[] Checkerboard(int width, int height)
    {
        var pixels = new Color32[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                byte grey = ((x >> 3) + (y >> 3)) % 2 == 0 ? (byte)0xC8 : (byte)0x64;
                pixels[y * width + x] = new Color32(grey, grey, grey, 255);
            }
        }
        var picture = new Engine.Texture2D(width, height);
        try
        {
            picture.SetPixels32(pixels);
            return picture.EncodeToPNG();
        }
        finally
        {
            Engine.Object.DestroyImmediate(picture);
        }
    }

    public bool WriteVoice(string path, string? sample) =>
        string.IsNullOrEmpty(sample) ? TryWrite(path, WaveFile.Silence(1)) : TryCopy(sample, path);

    public bool PlayVoice(string path)
    {
        double seconds = WaveFile.Duration(path);
        if (seconds < 0)
            return false;
        PlayingPath = path;
        _playingUntil = Time.realtimeSinceStartupAsDouble + seconds;
        return true;
    }

    public void StopVoice() => _playingUntil = double.NegativeInfinity;

    private static bool TryCopy(string from, string to)
    {
        try
        {
            return TryWrite(to, File.ReadAllBytes(from));
        }
        catch (Exception e) when (IsFileError(e))
        {
            return false;
        }
    }

    private static bool TryWrite(string path, byte[] content)
    {
        string part = path + ".part";
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(part, content);
            File.Move(part, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            try
            {
                File.Delete(part);
            }
            catch (Exception again) when (IsFileError(again))
            {
            }
            return false;
        }
    }

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException;
}
