namespace Client;

/// <summary>A baked clip, rebuilt at run time from the animation's per-clip lists and the bone texture.</summary>
[Serializable]
public class GPUSkinningClip
{
    public string name = "";
    public float length;
    public int fps;
    public GPUSkinningWrapMode wrapMode;
    public GPUSkinningFrame[] frames = Array.Empty<GPUSkinningFrame>();
    /// <summary>The clip's first pixel in the bone texture.</summary>
    public int pixelSegmentation;
    /// <summary>Looping playback gets a per-character phase offset.</summary>
    public bool individualDifferenceEnabled;
    /// <summary>The events of this clip only, in the animation's order.</summary>
    public GPUSkinningAnimEvent[] events = Array.Empty<GPUSkinningAnimEvent>();

    /// <summary>The number of frames, (int)(length × fps).</summary>
    internal int FrameCount => (int)(length * fps);
}
