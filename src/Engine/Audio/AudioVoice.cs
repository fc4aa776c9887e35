namespace Engine;

/// <summary>
/// What the mixer needs of one playing source: the clip's samples, where it is in them (in sample frames), how fast
/// it moves through them and how loud each output channel takes it. The main thread sets the parameters once a
/// frame; the mixer (on the sound device's thread, or the engine's clock without a device) moves the position.
/// Every field is read and written under <see cref="AudioMixer.Gate"/>.
/// </summary>
internal sealed class AudioVoice
{
    public float[] Samples = Array.Empty<float>();
    public int Channels = 1;
    public int Frames;
    public int Frequency = 1;
    public double Position;
    public float Pitch = 1f;
    public float GainLeft;
    public float GainRight;
    public bool Playing;
    public bool Paused;
    public bool Loop;

    /// <summary>Moves on by <paramref name="frames"/> sample frames; a voice that does not loop stops at its end.</summary>
    public void Advance(double frames)
    {
        if (!Playing || Paused || Frames <= 0) return;
        Position += frames;
        if (Position < Frames) return;
        if (Loop) Position %= Frames;
        else
        {
            Position = 0;
            Playing = false;
        }
    }
}
