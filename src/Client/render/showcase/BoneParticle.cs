using Engine;

namespace Client;

/// <summary>One simulated point of a spring-bone chain: a bone, or the free end beyond a leaf bone.</summary>
public class BoneParticle
{
    /// <summary>The bone; null for an end particle.</summary>
    public Transform? transform;
    /// <summary>Index of the parent particle in the chain's list; −1 for the root.</summary>
    public int parentIndex = -1;
    public float damping;
    public float elasiticity;
    public float stiffness;
    public float radius;
    /// <summary>Path length from the root along the chain.</summary>
    public float boneLength;
    /// <summary>Share of the chain length (cloth) or 1.</summary>
    public float massWeight;
    public Vector3 pos;
    public Vector3 prePos;
    /// <summary>For an end particle: its offset in the parent bone's local space.</summary>
    public Vector3 endOffset;
    public Vector3 iniLocalPos;
    public Quaternion iniLocalRot = Quaternion.identity;
}
