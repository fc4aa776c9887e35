namespace Client;

/// <summary>
/// An event of a baked clip: when the clip named <see cref="animClipName"/> shows frame <see cref="frameIndex"/>,
/// the player hands <see cref="eventId"/> to its listeners. The comparison orders by frame, larger first, and never
/// answers 0 (equal frames answer 1 both ways), so it is not a valid sort comparer; nothing sorts events.
/// </summary>
[Serializable]
public class GPUSkinningAnimEvent : IComparable<GPUSkinningAnimEvent>
{
    public string animClipName = "";
    public int frameIndex;
    public int eventId;

    public int CompareTo(GPUSkinningAnimEvent? other) =>
        other != null && frameIndex > other.frameIndex ? -1 : 1;
}
