namespace Engine;

/// <summary>
/// The machine's recording devices. <see cref="devices"/> lists the sound devices the system reports as able to
/// record (empty on a machine without any). The desktop player does not record: <see cref="Start"/> answers null
/// with an error in the log that says why (no device, no device of that name, or recording not available), and
/// no device is ever recording.
/// </summary>
public static class Microphone
{
    /// <summary>The names of the machine's recording devices.</summary>
    public static string[] devices => SystemInfo.Machine.CaptureDevices();

    /// <summary>
    /// Starts recording <paramref name="lengthSec"/> seconds at <paramref name="frequency"/> hertz from the named
    /// device (null or "" for the first one) into a new clip; null, with the reason logged, when it cannot.
    /// </summary>
    public static AudioClip? Start(string? deviceName, bool loop, int lengthSec, int frequency)
    {
        if (lengthSec <= 0 || frequency <= 0)
        {
            Debug.LogError($"Microphone.Start: the length ({lengthSec} s) and the frequency ({frequency} Hz) must be above 0.");
            return null;
        }
        string[] names = devices;
        if (names.Length == 0)
        {
            Debug.LogError("Microphone.Start: this machine has no recording device.");
            return null;
        }
        string device = string.IsNullOrEmpty(deviceName) ? names[0] : deviceName;
        if (Array.IndexOf(names, device) < 0)
        {
            Debug.LogError($"Microphone.Start: there is no recording device named \"{device}\" (devices: {string.Join(", ", names)}).");
            return null;
        }
        Debug.LogError($"Microphone.Start: the desktop player cannot record from \"{device}\".");
        return null;
    }

    /// <summary>Stops the device's recording (nothing records on the desktop).</summary>
    public static void End(string? deviceName)
    {
    }

    public static bool IsRecording(string? deviceName) => false;

    /// <summary>The sample the recording has reached in its clip: 0 while nothing records.</summary>
    public static int GetPosition(string? deviceName) => 0;

    /// <summary>The frequencies the device records at: 0 and 0 for a device that is not there or cannot record here.</summary>
    public static void GetDeviceCaps(string? deviceName, out int minFreq, out int maxFreq)
    {
        minFreq = 0;
        maxFreq = 0;
    }
}
