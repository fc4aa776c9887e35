/*
 * Carries the values of an animation file from the JSON reader to GPUSkinningAnimationAsset.Read,
 * which checks and copies them. Nullability matters here: Read turns a null string into an empty
 * one, but refuses a null in an array field not marked nullable.
 */
using System.Text.Json.Serialization;

namespace Client;

/// <summary>The animation file as it is stored (see <see cref="GPUSkinningAnimationAsset"/>); an absent key keeps
/// the value here.</summary>
internal sealed class GPUSkinningAnimationFile
{
    public string? guid = "";
    public string? name = "";
    public int rootBoneIndex;
    public int textureWidth;
    public int textureHeight;
    public GPUSkinningBoneFile[] bones = Array.Empty<GPUSkinningBoneFile>();
    public int[] framesPerClipList = Array.Empty<int>();
    public string?[] namePerClipList = Array.Empty<string>();
    public float[] lenghtPerClipList = Array.Empty<float>();
    public int[] fpsPerClipList = Array.Empty<int>();
    /// <summary>
    /// Lets the file give each mode as a name or as a number.
    /// </summary>
    [JsonConverter(typeof(GPUSkinningWrapModeListConverter))]
    public GPUSkinningWrapMode[] wrapModePerClipList = Array.Empty<GPUSkinningWrapMode>();
    public int[] pixelSegmentPerClipList = Array.Empty<int>();
    public bool[] indiDiffPerClipList = Array.Empty<bool>();
    public GPUSkinningAnimEvent[] clipEvtList = Array.Empty<GPUSkinningAnimEvent>();
}
