namespace Client;

/// <summary>One bone as the animation file holds it; the bind pose is sixteen numbers, row by row.</summary>
internal sealed class GPUSkinningBoneFile
{
    public string? name = "";
    public string? guid = "";
    public int parentBoneIndex = -1;
    public int[] childrenBonesIndices = Array.Empty<int>();
    public bool isExposed;
    public float[]? bindpose;
}
