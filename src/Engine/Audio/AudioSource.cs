namespace Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/>. Playback follows the engine's unscaled clock: a clip of 1 s started with
/// <see cref="Play"/> reports <see cref="isPlaying"/> for 1 s of frames and then stops by itself, unless
/// <see cref="loop"/> is on, when it starts over. No sound is output (the player opens no sound device); the
/// source keeps the state scripts read back.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private bool _playing;
    private double _startedAt;

    /// <summary>The clip to play; changing it stops the source.</summary>
    public AudioClip? clip
    {
        get => field;
        set
        {
            if (ReferenceEquals(field, value))
                return;
            field = value;
            _playing = false;
        }
    }

    /// <summary>Loudness from 0 to 1; other values are clamped.</summary>
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    public bool loop { get; set; }

    public bool mute { get; set; }

    /// <summary>Whether the clip is being played (false once a clip without looping has run to its end).</summary>
    public bool isPlaying
    {
        get
        {
            if (!_playing || !IsAlive(clip) || !isActiveAndEnabled)
                return false;
            if (!loop && Elapsed >= clip!.length)
                _playing = false;
            return _playing;
        }
    }

    /// <summary>The playback position in seconds (0 when not playing).</summary>
    public float time
    {
        get
        {
            if (!isPlaying)
                return 0f;
            float length = clip!.length;
            double elapsed = Elapsed;
            return length > 0f ? (float)(elapsed % length) : 0f;
        }
    }

    /// <summary>Plays the clip from its start; without a clip, or on an inactive source, nothing happens.</summary>
    public void Play()
    {
        if (!IsAlive(clip))
        {
            Debug.LogWarning("AudioSource.Play: no clip to play");
            return;
        }
        if (!isActiveAndEnabled)
            return;
        _startedAt = Time.unscaledTimeAsDouble;
        _playing = clip!.samples > 0;
    }

    public void Stop() => _playing = false;

    private double Elapsed => Time.unscaledTimeAsDouble - _startedAt;
}
