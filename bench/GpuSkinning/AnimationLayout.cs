using Raylib_cs;

namespace GpuSkinning;

/// <summary>The memory layout of raylib's model animation, whose fields the binding keeps read-only: filled here,
/// then read as a <see cref="ModelAnimation"/>.</summary>
public unsafe struct AnimationLayout
{
    public int BoneCount;
    public int FrameCount;
    public BoneInfo* Bones;
    public Transform** FramePoses;
    public fixed sbyte Name[32];

    public ModelAnimation AsAnimation()
    {
        AnimationLayout copy = this;
        return *(ModelAnimation*)&copy;
    }
}
