namespace Engine;

/// <summary>
/// A sound held as float samples in [-1, 1], interleaved by channel. Made with <see cref="Create"/> and filled with
/// <see cref="SetData"/> (or read from a WAV file, <see cref="WavFormat"/>); <see cref="GetData"/> reads the samples
/// back. An <see cref="AudioSource"/> plays it through the sound device, or silently on the engine's clock without one.
/// </summary>
public sealed class AudioClip : Object
{
    private readonly float[] _data;

    private AudioClip(string name, int lengthSamples, int channels, int frequency, bool stream)
    {
        this.name = name;
        samples = lengthSamples;
        this.channels = channels;
        this.frequency = frequency;
        isStreamed = stream;
        _data = new float[(long)lengthSamples * channels];
    }

    /// <summary>
    /// A silent clip of <paramref name="lengthSamples"/> samples per channel. Null, with an error logged, for a
    /// negative length, fewer than one channel or a frequency of 0 or less. A length of 0 gives an empty clip whose
    /// length is 0 s.
    /// </summary>
    public static AudioClip? Create(string? name, int lengthSamples, int channels, int frequency, bool stream)
    {
        if (lengthSamples < 0 || channels < 1 || frequency < 1)
        {
            Debug.LogError("AudioClip.Create: bad arguments (length " + lengthSamples + ", channels " + channels + ", frequency " + frequency + ")");
            return null;
        }
        return new AudioClip(name ?? "", lengthSamples, channels, frequency, stream);
    }

    /// <summary>Fills <c>data</c> with the next samples of a clip made from a sample reader.</summary>
    public delegate void PCMReaderCallback(float[] data);

    /// <summary>Tells a clip's sample reader the sample frame it reads from next.</summary>
    public delegate void PCMSetPositionCallback(int position);

    /// <summary>The frames a sample reader fills per call.</summary>
    public const int ReaderChunkFrames = 4096;

    /// <summary>
    /// A clip whose samples come from <paramref name="pcmreadercallback"/>: the position setter is told 0, then the
    /// reader fills the clip from the start in chunks of at most <see cref="ReaderChunkFrames"/> frames. The desktop
    /// keeps every clip in memory, so a streamed clip is read whole here too. A reader that throws leaves the rest of
    /// the clip silent (logged).
    /// </summary>
    public static AudioClip? Create(string? name, int lengthSamples, int channels, int frequency, bool stream,
        PCMReaderCallback? pcmreadercallback, PCMSetPositionCallback? pcmsetpositioncallback = null)
    {
        AudioClip? clip = Create(name, lengthSamples, channels, frequency, stream);
        if (clip == null || pcmreadercallback == null)
            return clip;
        try
        {
            pcmsetpositioncallback?.Invoke(0);
            for (int frame = 0; frame < lengthSamples; frame += ReaderChunkFrames)
            {
                var chunk = new float[Math.Min(ReaderChunkFrames, lengthSamples - frame) * channels];
                pcmreadercallback(chunk);
                clip.SetData(chunk, frame);
            }
        }
        catch (Exception e)
        {
            Debug.LogError("AudioClip.Create: the sample reader failed: " + e.Message);
        }
        return clip;
    }

    /// <summary>The interleaved samples themselves, for the mixer.</summary>
    internal float[] Data => _data;

    /// <summary>Samples per channel.</summary>
    public int samples { get; }

    public int channels { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    public bool isStreamed { get; }

    /// <summary>The duration in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>
    /// Copies <paramref name="data"/> into the clip from the sample frame <paramref name="offsetSamples"/> on; what
    /// does not fit is left out. False for a null array or an offset outside the clip.
    /// </summary>
    public bool SetData(float[]? data, int offsetSamples)
    {
        if (data == null || offsetSamples < 0 || (offsetSamples > 0 && offsetSamples >= samples))
            return false;
        long start = (long)offsetSamples * channels;
        int count = (int)Math.Min(data.Length, _data.Length - start);
        Array.Copy(data, 0, _data, start, count);
        return true;
    }

    /// <summary>
    /// Fills <paramref name="data"/> with the clip's samples from the sample frame <paramref name="offsetSamples"/>
    /// on; the part past the clip's end is left as it was. False for a null array or an offset outside the clip.
    /// </summary>
    public bool GetData(float[]? data, int offsetSamples)
    {
        if (data == null || offsetSamples < 0 || (offsetSamples > 0 && offsetSamples >= samples))
            return false;
        long start = (long)offsetSamples * channels;
        int count = (int)Math.Min(data.Length, _data.Length - start);
        Array.Copy(_data, start, data, 0, count);
        return true;
    }
}
