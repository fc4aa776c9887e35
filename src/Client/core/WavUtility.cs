using System.Text;
using Engine;

namespace Client;

/// <summary>
/// Turns raw PCM recordings (16,000 samples per second, one channel, signed 16-bit little-endian, no header) into a
/// WAV file or an engine audio clip. A missing file is logged as "File is Not Exits." and gives nothing; so does
/// any other file error, with its own message.
/// </summary>
public static class WavUtility
{
    public const int HeaderSize = 44;
    public const int SampleRate = 16000;
    public const string ClipName = "testSound";
    public const string MissingFile = "File is Not Exits.";

    private static readonly byte[] s_riff = Encoding.ASCII.GetBytes("RIFF");
    private static readonly byte[] s_wave = Encoding.ASCII.GetBytes("WAVE");
    private static readonly byte[] s_fmt = Encoding.ASCII.GetBytes("fmt ");
    private static readonly byte[] s_data = Encoding.ASCII.GetBytes("data");

    /// <summary>
    /// Writes <paramref name="savePath"/> as the 44-byte WAV header followed by the PCM bytes of
    /// <paramref name="filepath"/> unchanged; a file already there is deleted first. False when nothing was written.
    /// </summary>
    public static bool ReadPcm(string? filepath, string? savePath)
    {
        try
        {
            if (string.IsNullOrEmpty(savePath))
                throw new IOException("no save path");
            byte[]? image = ReadWhole(filepath, HeaderSize);
            if (image == null)
                return false;
            WriteHeader(image, image.Length - HeaderSize);
            if (File.Exists(savePath))
                File.Delete(savePath);
            using (var output = new FileStream(savePath, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                output.Write(image);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            XLog.LogError("WavUtility.ReadPcm: " + e.Message);
            return false;
        }
    }

    /// <summary>
    /// A clip named "testSound" (one channel, 16,000 Hz, not streamed) with one sample per two bytes of the PCM file:
    /// the signed 16-bit value divided by 32,768. An odd last byte is the low byte of a last sample whose high byte is
    /// 0. An empty file gives a clip of no samples. Null when the file cannot be read.
    /// </summary>
    public static AudioClip? FromPCMData(string? filepath)
    {
        byte[]? pcm;
        try
        {
            pcm = ReadWhole(filepath, 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            XLog.LogError("WavUtility.FromPCMData: " + e.Message);
            return null;
        }
        if (pcm == null)
            return null;
        float[] samples = ToSamples(pcm);
        AudioClip? clip = AudioClip.Create(ClipName, samples.Length, 1, SampleRate, false);
        clip?.SetData(samples, 0);
        return clip;
    }

    /// <summary>The samples of 16-bit little-endian PCM bytes, an odd last byte read with a zero high byte.</summary>
    public static float[] ToSamples(byte[] pcm)
    {
        var samples = new float[(pcm.Length + 1) / 2];
        for (int i = 0; i < samples.Length; i++)
        {
            int lo = pcm[2 * i];
            int hi = 2 * i + 1 < pcm.Length ? pcm[2 * i + 1] : 0;
            samples[i] = (short)(lo | (hi << 8)) / 32768f;
        }
        return samples;
    }

    /// <summary>Writes the header for <paramref name="dataSize"/> PCM bytes into the first 44 bytes of <paramref name="image"/>.</summary>
    public static void WriteHeader(byte[] image, int dataSize)
    {
        using var w = new BinaryWriter(new MemoryStream(image, 0, HeaderSize, true));
        w.Write(s_riff);
        w.Write((uint)(dataSize + 36));
        w.Write(s_wave);
        w.Write(s_fmt);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(SampleRate);
        w.Write(SampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write(s_data);
        w.Write((uint)dataSize);
    }

    /// <summary>The whole file after <paramref name="lead"/> free bytes, read with no sharing; null (logged) when it does not exist.</summary>
    private static byte[]? ReadWhole(string? path, int lead)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            XLog.LogError(MissingFile);
            return null;
        }
        using var input = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        long length = input.Length;
        if (length > int.MaxValue - lead)
            throw new IOException("the file is too large: " + path);
        var buffer = new byte[lead + length];
        input.ReadExactly(buffer, lead, (int)length);
        return buffer;
    }
}
