/*
 * Pairs a bone's index and GUID, stored by Init, with the object's own transform, cached by Awake.
 */
using Engine;

namespace Client;

/// <summary>The object that follows one exposed bone of a GPU-skinned character.</summary>
public class GPUSkinningPlayerJoint : ScriptBehaviour
{
    private int boneIndex;
    private string boneGUID = "";
    /// <summary>
    /// Null until Awake has run.
    /// </summary>
    private Transform? bone;

    public int BoneIndex => boneIndex;
    public string BoneGUID => boneGUID;
    public Transform? Transform => bone;

    public void Init(int boneIndex, string boneGUID)
    {
        this.boneIndex = boneIndex;
        // A null GUID becomes an empty string, so BoneGUID never returns null.
        this.boneGUID = boneGUID ?? "";
    }

    private void Awake()
    {
        bone = transform;
        hideFlags |= HideFlags.HideInInspector;
    }
}
