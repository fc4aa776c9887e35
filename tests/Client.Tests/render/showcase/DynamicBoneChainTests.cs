/*
 * Checks how a chain of bones becomes a list of particles linked by parent index, and which mass
 * weight, damping, stiffness and elasticity the particles get in the soft-bone and cloth modes. A
 * test takes a chain from SpringChainRig, whose bones hang one unit apart below the root, sets the
 * chain's fields, and then either calls Start itself or lets frames run through a component.
 * Settings and exclusions go in before that point because building the list is what reads them.
 * The runtime is global state, so it is reset before and after each test. AssertNear also serves
 * the collider and step tests.
 */
using Engine;

namespace Client.Tests.Render.Showcase;

/// <summary>Building a chain's particles and their per-mode values.</summary>
public sealed class DynamicBoneChainTests : IDisposable
{
    public DynamicBoneChainTests() => Runtime.Reset();
    public void Dispose() => Runtime.Reset();

    /// <summary>
    /// The counts add up from the root, the bones and one end particle per leaf. With the branch,
    /// root + 3 bones + branch + 2 ends gives 7; excluding the branch removes its particle and its
    /// end, which leaves 5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, false, false, 4)]     // root + three bones, no end particle
    [InlineData(0.5f, 0f, false, false, 5)]   // one end particle beyond the leaf
    [InlineData(0f, 1f, false, false, 5)]     // an end offset also makes one
    [InlineData(0.5f, 0f, true, false, 7)]    // the branch is a leaf of its own: particle + end particle
    [InlineData(0.5f, 0f, true, true, 5)]     // the excluded branch and its end are left out
    public void Particle_counts_follow_the_bones_ends_and_exclusions(float endLength, float endOffsetX, bool branch,
        bool excludeBranch, int expected)
    {
        var rig = new SpringChainRig(3, branch);
        DynamicBoneCtrl c = rig.Chain();
        c._simulateEndLength = endLength;
        c._simulateEndOffset = new Vector3(endOffsetX, 0f, 0f);
        // The exclusion has to be known before Start, which creates the particles.
        if (excludeBranch) c.FilterBoneTree(rig.Branch);
        c.Start(rig.Model.transform);
        Assert.Equal(expected, c._boneParticleList.Count);
        // Index 0 is the root and has no parent to compare. With parents first, one forward pass
        // over the list meets every parent before its children.
        for (int i = 1; i < c._boneParticleList.Count; i++)
            Assert.True(c._boneParticleList[i].parentIndex < i, "a parent always precedes its child");
    }

    /// <summary>
    /// Excluding the second bone leaves the root and the first bone, so 2 particles. The first bone
    /// still has a child transform and so does not count as a leaf, even with an end length of 0.5
    /// set.
    /// </summary>
    [Fact]
    public void A_bone_whose_only_children_are_excluded_gets_no_end_particle()
    {
        var rig = new SpringChainRig(2);
        DynamicBoneCtrl c = rig.Chain();
        c._simulateEndLength = 0.5f;
        c.FilterBoneTree(rig.Bones[1]);
        c.Start(rig.Model.transform);
        Assert.Equal(2, c._boneParticleList.Count);
    }

    [Fact]
    public void An_end_particle_sits_half_a_bone_beyond_the_leaf()
    {
        var rig = new SpringChainRig(3);
        DynamicBoneCtrl c = rig.Chain();
        c._simulateEndLength = 0.5f;
        c.Start(rig.Model.transform);
        // The end particle is last in the list and has no transform, so code that writes particles
        // back to bones must allow for null. The leaf lies at y -3 and the bones are 1 long, so an
        // end length of 0.5 puts it at -3.5, and the total length counts that half as well.
        BoneParticle end = c._boneParticleList[^1];
        Assert.Null(end.transform);
        AssertNear(new Vector3(0f, -3.5f, 0f), end.pos);
        Assert.Equal(3.5f, c._boneTotalLength, 4);
    }

    [Fact]
    public void A_chain_without_a_root_builds_nothing_and_moves_nothing()
    {
        var rig = new SpringChainRig(2);
        DynamicBoneCtrl c = rig.Chain();
        // With no root the frames must run through without an exception. The bone's local position
        // is compared because its world position moves with the model anyway.
        c._rootBone = null;
        rig.Drive(c);
        SpringChainRig.Frames(3);
        rig.Model.transform.position = new Vector3(5f, 0f, 0f);
        SpringChainRig.Frames(3);
        Assert.Empty(c._boneParticleList);
        Assert.Equal(new Vector3(0f, -1f, 0f), rig.Bones[0].localPosition);
    }

    [Fact]
    public void Soft_bone_particles_ignore_the_chain_damping_and_stiffness()
    {
        var rig = new SpringChainRig(3);
        DynamicBoneCtrl c = rig.Chain();
        // Both 0.9 values are there to be ignored: damping and stiffness come out as 0.1, while
        // the elasticity of 0.3 is taken over. The negative radius set next ends up as 0 on the
        // particles.
        c.InitCustomDynamicBone(DynamicBoneCtrl.MaterialElasticity.SoftBone, rig.Root, null, 0.9f, 0.3f, 0.9f);
        c._radius = -1f;
        c.Start(rig.Model.transform);
        Assert.All(c._boneParticleList, p =>
        {
            Assert.Equal((1f, 0.1f, 0.1f, 0.3f, 0f), (p.massWeight, p.damping, p.stiffness, p.elasiticity, p.radius));
        });
    }

    [Fact]
    public void Cloth_particles_weigh_by_their_share_of_the_chain()
    {
        var rig = new SpringChainRig(2);
        DynamicBoneCtrl c = rig.Chain(DynamicBoneCtrl.MaterialElasticity.Cloth);
        c._elasticity = 0.1f;
        c.Start(rig.Model.transform);
        // Particle 1 is one unit down a chain two units long, so its share is 0.5. Its damping
        // comes out at 0.25 and its elasticity at 0.2, twice the 0.1 set on the chain.
        BoneParticle half = c._boneParticleList[1];
        Assert.Equal(0.5f, half.massWeight, 5);
        Assert.Equal(0.25f, half.damping, 5);
        Assert.Equal(0.2f, half.elasiticity, 5);
        Assert.Equal(0f, half.stiffness);
    }

    /// <summary>
    /// With every bone on its parent the total length is 0, so a share of the length would be 0 /
    /// 0. A NaN there would spread from the weights to the positions, hence the checks on both
    /// after the model has moved.
    /// </summary>
    [Fact]
    public void Cloth_bones_on_their_parents_position_stay_finite()
    {
        var rig = new SpringChainRig(2);
        foreach (Transform b in rig.Bones) b.localPosition = Vector3.zero;   // a chain of no length
        DynamicBoneCtrl c = rig.Chain(DynamicBoneCtrl.MaterialElasticity.Cloth);
        c._elasticity = 0f;
        rig.Drive(c);
        rig.Model.transform.position = new Vector3(1f, 0f, 0f);
        SpringChainRig.Frames(5);
        Assert.All(c._boneParticleList, p =>
        {
            Assert.True(float.IsFinite(p.massWeight) && float.IsFinite(p.elasiticity));
            Assert.True(float.IsFinite(p.pos.x) && float.IsFinite(p.pos.y) && float.IsFinite(p.pos.z));
        });
    }

    [Fact]
    public void A_chain_added_by_a_script_is_built_on_the_first_frame_and_one_added_later_is_not()
    {
        var rig = new SpringChainRig(2);
        DynamicBoneCtrlMono mono = rig.Model.AddComponent<DynamicBoneCtrlMono>();
        // Mode 1 selects Cloth. The chain later holds 4 particles: the root, two bones and an end
        // particle.
        DynamicBoneCtrl first = mono.AddChain(rig.Root, 1, 0.2f, 0.5f)!;
        // A null root is refused with null and adds no entry, which is why the list below has 2
        // chains and not 3.
        Assert.Null(mono.AddChain(null, 0, 0.1f, 0f));
        Runtime.Step(0.02f);
        // The component has already had its first frame, so this chain is listed but its particles
        // are never built by the next step.
        DynamicBoneCtrl late = mono.AddChain(rig.Root, 0, 0.1f, 0f)!;
        Runtime.Step(0.02f);
        Assert.Equal((DynamicBoneCtrl.MaterialElasticity.Cloth, 4), (first._simulateMatMass, first._boneParticleList.Count));
        Assert.Empty(late._boneParticleList);
        Assert.Equal(2, mono.GetDynamicBoneList()!.Length);
        mono.ClearDynamicBoneList();
        // A cleared list reads as null, not as an empty array, so callers need a null check.
        Assert.Null(mono.GetDynamicBoneList());
    }

    /// <summary>
    /// The limit is inclusive, and a NaN distance fails because its comparison is false.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");
}
