namespace Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the sound device (<see cref="AudioOutput"/>), or silently on the engine's
/// unscaled clock where there is none: a clip of 1 s started with <see cref="Play"/> reports <see cref="isPlaying"/>
/// for 1 s and then stops by itself, unless <see cref="loop"/> is on, when it starts over. <see cref="pitch"/> plays
/// it faster and higher (2 is an octave up, in half the time); <see cref="volume"/>, <see cref="mute"/> and
/// <see cref="panStereo"/> set how loud it is on each side; <see cref="Pause"/> holds it where it is. A 3-D source
/// (<see cref="spatialBlend"/> 1) is heard from the main camera: at full volume up to <see cref="minDistance"/>,
/// then falling off by <see cref="rolloffMode"/> (as minDistance / distance, no further beyond
/// <see cref="maxDistance"/>; or in a straight line to silence at maxDistance), and panned to the side it is on;
/// blends between 0 and 1 mix the two. A source plays on awake when <see cref="playOnAwake"/> is set, and
/// stops when it is disabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _spatialBlend;
    private float _pan;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;

    internal AudioVoice Voice { get; } = new();

    /// <summary>The clip to play; changing it stops the source.</summary>
    [SerializeProperty]
    public AudioClip? clip
    {
        get => field;
        set
        {
            if (ReferenceEquals(field, value))
                return;
            field = value;
            Stop();
        }
    }

    /// <summary>Loudness from 0 to 1; other values are clamped.</summary>
    [SerializeProperty]
    public float volume
    {
        get => _volume;
        set => _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Playback speed and pitch together, from -3 to 3 (0 and below hold the sound still).</summary>
    [SerializeProperty]
    public float pitch
    {
        get => _pitch;
        set => _pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
    }

    /// <summary>-1 all left, 0 both sides alike, 1 all right.</summary>
    [SerializeProperty]
    public float panStereo
    {
        get => _pan;
        set => _pan = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

    /// <summary>0 a flat sound, 1 a sound in the world heard from the main camera.</summary>
    [SerializeProperty]
    public float spatialBlend
    {
        get => _spatialBlend;
        set => _spatialBlend = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Up to this distance a 3-D source is at full volume (at least a hundredth).</summary>
    [SerializeProperty]
    public float minDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(0.01f, value) : 1f;
    }

    /// <summary>Beyond this distance a 3-D source grows no quieter (never below <see cref="minDistance"/>).</summary>
    [SerializeProperty]
    public float maxDistance
    {
        get => Math.Max(_maxDistance, _minDistance);
        set => _maxDistance = float.IsFinite(value) ? value : 500f;
    }

    [SerializeProperty] public AudioRolloffMode rolloffMode { get; set; } = AudioRolloffMode.Logarithmic;

    [SerializeProperty] public bool loop { get; set; }

    [SerializeProperty] public bool mute { get; set; }

    [SerializeProperty] public bool playOnAwake { get; set; } = true;

    /// <summary>Whether the clip is being played (false once a clip without looping has run to its end, and while paused).</summary>
    public bool isPlaying
    {
        get
        {
            if (!IsAlive(clip) || !isActiveAndEnabled) return false;
            lock (AudioMixer.Gate) return Voice.Playing && !Voice.Paused;
        }
    }

    /// <summary>The playback position in seconds (0 when stopped); setting it moves a playing or paused clip there.</summary>
    public float time
    {
        get
        {
            if (!IsAlive(clip)) return 0f;
            lock (AudioMixer.Gate) return Voice.Playing ? (float)(Voice.Position / Math.Max(1, Voice.Frequency)) : 0f;
        }
        set
        {
            if (!IsAlive(clip) || !float.IsFinite(value)) return;
            lock (AudioMixer.Gate) Voice.Position = Math.Clamp(value * (double)clip!.frequency, 0, Math.Max(0, clip.samples - 1));
        }
    }

    /// <summary>The playback position in sample frames.</summary>
    public int timeSamples
    {
        get
        {
            lock (AudioMixer.Gate) return Voice.Playing ? (int)Voice.Position : 0;
        }
        set
        {
            if (!IsAlive(clip)) return;
            lock (AudioMixer.Gate) Voice.Position = Math.Clamp(value, 0, Math.Max(0, clip!.samples - 1));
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
        AudioClip c = clip!;
        lock (AudioMixer.Gate)
        {
            Voice.Samples = c.Data;
            Voice.Channels = c.channels;
            Voice.Frames = c.samples;
            Voice.Frequency = c.frequency;
            Voice.Position = 0;
            Voice.Paused = false;
            Voice.Playing = c.samples > 0;
            Voice.Loop = loop;
            Voice.Pitch = _pitch;
        }
        UpdateVoice(AudioMixer.Listener());
    }

    public void Stop()
    {
        lock (AudioMixer.Gate)
        {
            Voice.Playing = false;
            Voice.Paused = false;
            Voice.Position = 0;
        }
    }

    /// <summary>Holds the clip where it is until <see cref="UnPause"/> (or <see cref="Play"/>, which starts it over).</summary>
    public void Pause()
    {
        lock (AudioMixer.Gate) Voice.Paused = Voice.Playing;
    }

    public void UnPause()
    {
        lock (AudioMixer.Gate) Voice.Paused = false;
    }

    /// <summary>Hands the voice this frame's loop, pitch and gains (see the class summary); the caller may hold the gate.</summary>
    internal void UpdateVoice(Transform? listener)
    {
        float gain = mute ? 0f : _volume;
        float pan = _pan;
        if (_spatialBlend > 0f && listener != null)
        {
            Vector3 offset = transform.position - listener.position;
            float distance = offset.magnitude;
            float far = maxDistance;
            float attenuation = distance <= _minDistance ? 1f
                : rolloffMode == AudioRolloffMode.Linear ? (far > _minDistance ? Math.Max(0f, 1f - (distance - _minDistance) / (far - _minDistance)) : 0f)
                : _minDistance / Math.Min(distance, far);
            float side = distance > 1e-4f ? Vector3.Dot(offset / distance, listener.right) : 0f;
            gain *= 1f + (attenuation - 1f) * _spatialBlend;
            pan += (side - pan) * _spatialBlend;
        }
        // Equal loudness at the centre, the far side fading out as the sound moves to one side.
        float left = pan > 0f ? 1f - pan : 1f, right = pan < 0f ? 1f + pan : 1f;
        lock (AudioMixer.Gate)
        {
            Voice.Loop = loop;
            Voice.Pitch = Math.Max(0f, _pitch);
            Voice.GainLeft = gain * left;
            Voice.GainRight = gain * right;
        }
    }

    internal override void OnLifecycleEnable()
    {
        AudioMixer.Add(this);
        if (playOnAwake && IsAlive(clip)) Play();
    }

    internal override void OnLifecycleDisable()
    {
        Stop();
        AudioMixer.Remove(this);
    }

    internal override void OnLifecycleDestroy()
    {
        Stop();
        AudioMixer.Remove(this);
    }
}
