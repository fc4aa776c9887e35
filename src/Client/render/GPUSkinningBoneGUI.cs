using Engine;

namespace Client;

/// <summary>A bone as the baking tool shows it; not used at run time.</summary>
[Serializable]
public class GPUSkinningBoneGUI
{
    public int parentBoneIndex = -1;
    [NonSerialized] public Transform? transform;
    public string guid = "";
    public string name = "";
    public int[] childrenBonesIndices = Array.Empty<int>();
    public bool isExposed;
}
