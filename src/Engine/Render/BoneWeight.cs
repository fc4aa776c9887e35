/*
 * Holds four bone indices and their weights as a plain comparable value; nothing here sorts the
 * weights or makes them sum to 1.
 */
namespace Engine;

/// <summary>Up to four bones that move a vertex, with their weights.</summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    public int boneIndex0, boneIndex1, boneIndex2, boneIndex3;
    public float weight0, weight1, weight2, weight3;

    /// <summary>
    /// Slots are compared by position, so the same pairs in another order are unequal; float.Equals
    /// makes NaN equal NaN, which == would not.
    /// </summary>
    public readonly bool Equals(BoneWeight o) =>
        boneIndex0 == o.boneIndex0 && boneIndex1 == o.boneIndex1 && boneIndex2 == o.boneIndex2 && boneIndex3 == o.boneIndex3 &&
        weight0.Equals(o.weight0) && weight1.Equals(o.weight1) && weight2.Equals(o.weight2) && weight3.Equals(o.weight3);

    public override readonly bool Equals(object? obj) => obj is BoneWeight b && Equals(b);
    public override readonly int GetHashCode() => HashCode.Combine(boneIndex0, boneIndex1, boneIndex2, boneIndex3, weight0, weight1, weight2, weight3);
    public static bool operator ==(BoneWeight a, BoneWeight b) => a.Equals(b);
    public static bool operator !=(BoneWeight a, BoneWeight b) => !a.Equals(b);
}
