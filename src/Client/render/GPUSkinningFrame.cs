using Engine;

namespace Client;

/// <summary>One baked frame: the skinning matrix of every bone, by bone index, plus root-motion values that are
/// filled but not read at run time.</summary>
[Serializable]
public class GPUSkinningFrame
{
    public Matrix4x4[] matrices = Array.Empty<Matrix4x4>();
    public Quaternion rootMotionDeltaPositionQ = Quaternion.identity;
    public float rootMotionDeltaPositionL;
    public Quaternion rootMotionDeltaRotation = Quaternion.identity;
    [NonSerialized] private bool rootMotionInvInit;
    [NonSerialized] private Matrix4x4 rootMotionInv;

    /// <summary>The inverse of the root bone's matrix, worked out on the first call and kept.</summary>
    public Matrix4x4 RootMotionInv(int rootBoneIndex)
    {
        if (!rootMotionInvInit)
        {
            rootMotionInv = rootBoneIndex >= 0 && rootBoneIndex < matrices.Length
                ? matrices[rootBoneIndex].inverse
                : Matrix4x4.identity;
            rootMotionInvInit = true;
        }
        return rootMotionInv;
    }
}
