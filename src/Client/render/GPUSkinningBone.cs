using Engine;

namespace Client;

/// <summary>One bone of a baked skeleton; its index is its position in the animation's bone array.</summary>
[Serializable]
public class GPUSkinningBone
{
    /// <summary>Used only while baking.</summary>
    [NonSerialized] public Transform? transform;
    public Matrix4x4 bindpose = Matrix4x4.identity;
    public int parentBoneIndex = -1;
    public int[] childrenBonesIndices = Array.Empty<int>();
    /// <summary>Used only while baking.</summary>
    [NonSerialized] public Matrix4x4 animationMatrix;
    public string name = "";
    public string guid = "";
    /// <summary>The character gets a joint object for this bone.</summary>
    public bool isExposed;

    private bool bindposeInvInit;
    private Matrix4x4 bindposeInv;

    /// <summary>The inverse of <see cref="bindpose"/>, worked out on first use and kept.</summary>
    public Matrix4x4 BindposeInv
    {
        get
        {
            if (!bindposeInvInit)
            {
                bindposeInv = bindpose.inverse;
                bindposeInvInit = true;
            }
            return bindposeInv;
        }
    }
}
