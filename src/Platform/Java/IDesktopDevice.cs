namespace Platform.Java;

/// <summary>
/// What the desktop shell needs of the machine: the clipboard, picture and recording files, and voice playback.
/// <see cref="DesktopDevice"/> is the ordinary one; tests may put their own in its place. Nothing here throws: a
/// failure is a false result.
/// </summary>
public interface IDesktopDevice
{
    void SetClipboard(string text);

    /// <summary>Writes a picture file of the given size at <paramref name="path"/> (or copies <paramref name="sample"/>).</summary>
    bool WritePicture(string path, int width, int height, string? sample);

    /// <summary>Writes a recording at <paramref name="path"/> (or copies <paramref name="sample"/>).</summary>
    bool WriteVoice(string path, string? sample);

    /// <summary>Starts playing a recording; false when there is none at <paramref name="path"/>.</summary>
    bool PlayVoice(string path);

    void StopVoice();

    bool IsVoicePlaying { get; }
}
