namespace Engine;

/// <summary>What an animator state plays: here always an <see cref="AnimationClip"/>.</summary>
public abstract class Motion : Object
{
    /// <summary>Seconds one play through takes.</summary>
    public abstract float averageDuration { get; }

    /// <summary>True when the motion starts again at its end (the clip wraps by looping or ping-pong).</summary>
    public abstract bool isLooping { get; }
}
