namespace Client;

/// <summary>
/// The baked animation of one character type: its skeleton, the per-clip lists that describe the bone-matrix
/// texture, and the clip events. <see cref="clips"/> is stored empty and rebuilt once from the texture bytes when
/// the first character of the animation registers. Packages are keyed by <see cref="guid"/> and named after
/// <see cref="name"/>.
/// </summary>
public class GPUSkinningAnimation : Engine.Object
{
    public string guid = "";
    public new string name = "";
    public GPUSkinningBone[] bones = Array.Empty<GPUSkinningBone>();
    public int rootBoneIndex;
    public GPUSkinningClip[]? clips;
    public int textureWidth;
    public int textureHeight;
    public int[] framesPerClipList = Array.Empty<int>();
    public string[] namePerClipList = Array.Empty<string>();
    public float[] lenghtPerClipList = Array.Empty<float>();
    public int[] fpsPerClipList = Array.Empty<int>();
    public GPUSkinningWrapMode[] wrapModePerClipList = Array.Empty<GPUSkinningWrapMode>();
    public int[] pixelSegmentPerClipList = Array.Empty<int>();
    public bool[] indiDiffPerClipList = Array.Empty<bool>();
    public GPUSkinningAnimEvent[] clipEvtList = Array.Empty<GPUSkinningAnimEvent>();
}
