/*
 * Runs whole chains frame by frame and checks where particles and bones end up when the model
 * rests, turns, moves, pauses or swings into a collider. SpringChainRig supplies the model and
 * chain, Drive hands the chain to a component, and Frames advances the runtime; the spin test
 * instead calls the chain directly to control the elapsed time. Tests that turn or move the model
 * first run two frames, so that the chain is built and at rest before the disturbance. The runtime
 * is shared by all tests and is reset around each one.
 */
using Engine;

namespace Client.Tests.Render.Showcase;

/// <summary>The chain stepped by its component on a fixed frame: rest pose, travel, settling, colliders and guards.</summary>
public sealed class DynamicBoneStepTests : IDisposable
{
    public DynamicBoneStepTests() => Runtime.Reset();
    public void Dispose() => Runtime.Reset();

    /// <summary>
    /// Measures each particle against its parent, skipping the root at index 0. The expected length
    /// is fixed at 1, so this suits only chains without an end particle, whose distance would be a
    /// fraction of a bone.
    /// </summary>
    private static void AssertRestLengths(DynamicBoneCtrl c, float eps)
    {
        for (int i = 1; i < c._boneParticleList.Count; i++)
        {
            BoneParticle p = c._boneParticleList[i];
            float d = Vector3.Distance(p.pos, c._boneParticleList[p.parentIndex].pos);
            Assert.True(Mathf.Abs(d - 1f) <= eps, $"particle {i} is {d} from its parent");
        }
    }

    [Fact]
    public void A_still_model_keeps_its_chain_on_the_pose_without_drift()
    {
        var rig = new SpringChainRig(3);
        DynamicBoneCtrl c = rig.Chain();
        c._simulateEndLength = 0.5f;
        rig.Drive(c);
        // A hundred frames give any small error per step time to add up beyond the tolerance of
        // 1e-4.
        SpringChainRig.Frames(100);
        for (int i = 0; i < rig.Bones.Count; i++)
            DynamicBoneChainTests.AssertNear(new Vector3(0f, -1f - i, 0f), rig.Bones[i].position);
        DynamicBoneChainTests.AssertNear(new Vector3(0f, -3.5f, 0f), c._boneParticleList[^1].pos);
    }

    [Fact]
    public void A_tilted_model_trails_its_chain_keeps_the_lengths_and_settles_back()
    {
        var rig = new SpringChainRig(3);
        DynamicBoneCtrl c = rig.Chain();
        rig.Drive(c);
        SpringChainRig.Frames(2);
        // The model turns 9 degrees a frame, reaching 90 on the tenth. Lengths are checked after
        // each frame because they must hold during the swing and not only once it has settled.
        for (int i = 1; i <= 10; i++)
        {
            rig.Model.transform.rotation = Quaternion.Euler(0f, 0f, 9f * i);
            SpringChainRig.Frames(1);
            AssertRestLengths(c, 1e-4f);
        }
        // At rest the tip is at (0, -3, 0); a turn of +90 degrees about z takes that to (3, 0, 0).
        var settled = new Vector3(3f, 0f, 0f);   // the chain's tip on the pose of a model turned by 90 degrees about z
        Assert.True(Vector3.Distance(settled, rig.Bones[2].position) > 0.1f, "the tip lags behind the turn");
        // The spring closes in on the pose gradually, so the final check allows 1e-2 where the
        // length check allows 1e-4.
        SpringChainRig.Frames(600);
        for (int i = 0; i < rig.Bones.Count; i++)
            DynamicBoneChainTests.AssertNear(new Vector3(1f + i, 0f, 0f), rig.Bones[i].position, 1e-2f);
    }

    [Fact]
    public void A_moved_model_carries_its_chain_along_without_swinging_it()
    {
        var rig = new SpringChainRig(3);
        DynamicBoneCtrl c = rig.Chain();
        rig.Drive(c);
        SpringChainRig.Frames(2);
        // The model jumps 2 units in a single frame, and one frame later the bones must already be
        // at their shifted rest positions. Travel is therefore passed on in full, unlike a turn,
        // which the chain trails.
        rig.Model.transform.position = new Vector3(2f, 0f, 0f);
        SpringChainRig.Frames(1);
        for (int i = 0; i < rig.Bones.Count; i++)
            DynamicBoneChainTests.AssertNear(new Vector3(2f, -1f - i, 0f), rig.Bones[i].position);
    }

    /// <summary>
    /// The case without a collider is the control: it proves that the chain's path really leads
    /// through the sphere, so that the other case cannot pass by missing it.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Particles_stay_outside_a_sphere_collider_that_the_chain_swings_into(bool withCollider)
    {
        var rig = new SpringChainRig(3);
        var colliderObject = new GameObject("collider");
        // 0.3 beside the second bone's pose once the model has turned by -60 degrees about z
        colliderObject.transform.position = new Vector3(-1.582f, -1.26f, 0f);
        DynamicBoneCollider col = colliderObject.AddComponent<DynamicBoneCollider>();
        DynamicBoneCtrl c = rig.Chain();
        // The collider object exists in both cases; the chain reacts to it only when it is in this
        // list.
        if (withCollider) c._colliders = new List<DynamicBoneCollider?> { col };
        c._radius = 0.1f;
        rig.Drive(c);
        SpringChainRig.Frames(2);
        float nearest = float.MaxValue;
        for (int i = 1; i <= 400; i++)
        {
            // The turn grows by 6 degrees a frame up to -60 at frame 10 and then stays there while
            // the chain settles.
            rig.Model.transform.rotation = Quaternion.Euler(0f, 0f, -6f * Mathf.Min(i, 10));
            SpringChainRig.Frames(1);
            if (i < 300) continue;   // once the swing has come to rest against the collider
            for (int k = 1; k < c._boneParticleList.Count; k++)
                nearest = Mathf.Min(nearest, Vector3.Distance(c._boneParticleList[k].pos, colliderObject.transform.position));
        }
                // The collider's radius of 0.5 plus the particle radius of 0.1 makes 0.6, and 0.58
                // leaves a little slack. Without the collider the second bone comes to rest about
                // 0.3 from the centre, under the limit of 0.35.
                if (withCollider) Assert.True(nearest >= 0.58f, $"a particle came {nearest} near the centre");
        else Assert.True(nearest < 0.35f, $"without the collider the chain passes through ({nearest})");
    }

    [Fact]
    public void The_constraints_run_in_order_so_the_rest_length_and_the_plane_hold_last()
    {
        // A sideways push out of the frozen plane and a collider in the way: the freeze and the length come last.
        var rig = new SpringChainRig(3);
        var colliderObject = new GameObject("collider");
        // The centre is about 0.36 from the second bone's rest position at (0, -2, 0), inside the
        // radius of 0.5, so the collider pushes from the start. Being off the plane in z, it
        // pushes out of the plane as well.
        colliderObject.transform.position = new Vector3(0.3f, -2f, 0.2f);
        DynamicBoneCollider col = colliderObject.AddComponent<DynamicBoneCollider>();
        DynamicBoneCtrl c = rig.Chain();
        c._colliders = new List<DynamicBoneCollider?> { col };
        c._freezeAxis = DynamicBoneCtrl.FreezeAxis.Z;
        // The z part works against the frozen axis; the small x part lies in the plane and must
        // still move the tip.
        c._force = new Vector3(0.05f, 0f, 0.3f);
        rig.Drive(c);
        for (int i = 0; i < 30; i++)
        {
            SpringChainRig.Frames(1);
            // Both limits are checked after each frame. If the collider push came after the freeze
            // or the length step, it would leave a z offset or a stretched bone here.
            AssertRestLengths(c, 1e-4f);
            Assert.All(c._boneParticleList, p => Assert.True(Mathf.Abs(p.pos.z) < 1e-4f, $"z {p.pos.z}"));
        }
        Assert.True(rig.Bones[2].position.x > 0.05f, "the in-plane part of the force still acts");
    }

    /// <summary>
    /// Two children usually lie in different directions, so no single rotation could point the bone
    /// at both. The first bone keeps its local rotation, while the root, with one child, is turned.
    /// </summary>
    [Fact]
    public void A_bone_with_two_children_is_not_turned_but_its_children_follow_their_particles()
    {
        var rig = new SpringChainRig(3, branch: true);
        DynamicBoneCtrl c = rig.Chain();
        rig.Drive(c);
        SpringChainRig.Frames(2);
        rig.Model.transform.rotation = Quaternion.Euler(0f, 0f, 30f);
        SpringChainRig.Frames(1);
        Assert.Equal(Quaternion.identity, rig.Bones[0].localRotation);
        Assert.NotEqual(rig.Model.transform.rotation, rig.Root.rotation);   // one child: turned toward its particle
        // The particle is found by its transform, as the branch makes its index in the list less
        // obvious.
        BoneParticle bone1 = c._boneParticleList.First(p => p.transform == rig.Bones[1]);
        DynamicBoneChainTests.AssertNear(bone1.pos, rig.Bones[1].position);
    }

    /// <summary>
    /// The model turns and then three frames of zero length follow. A spin speed is an angle
    /// divided by time, so a zero step could bring infinity or NaN into the damping factor and from
    /// there into the positions.
    /// </summary>
    [Theory]
    [InlineData(DynamicBoneCtrl.MaterialElasticity.Cloth)]
    [InlineData(DynamicBoneCtrl.MaterialElasticity.SoftBone)]
    public void A_paused_frame_keeps_every_position_finite(DynamicBoneCtrl.MaterialElasticity mode)
    {
        var rig = new SpringChainRig(3);
        DynamicBoneCtrl c = rig.Chain(mode);
        rig.Drive(c);
        SpringChainRig.Frames(2);
        rig.Model.transform.rotation = Quaternion.Euler(0f, 90f, 0f);
        SpringChainRig.Frames(3, 0f);
        Assert.True(float.IsFinite(c._spinDampingFactor));
        Assert.All(rig.Bones, b => Assert.True(float.IsFinite(b.position.x) && float.IsFinite(b.position.y)));
    }

    [Fact]
    public void A_fast_cloth_spin_lowers_the_damping_factor()
    {
        var rig = new SpringChainRig(2);
        DynamicBoneCtrl c = rig.Chain(DynamicBoneCtrl.MaterialElasticity.Cloth);
        c.Start(rig.Model.transform);
        // The y part of a 60 degree turn about y is sin(30°) = 0.5, and the expected factor is 1 -
        // 0.75 * 0.5 = 0.625.
        rig.Model.transform.rotation = Quaternion.Euler(0f, 60f, 0f);   // y of the quaternion 0.5 in 0.1 s: s = 0.5
        c.CalculateSpinAngleSpeed(0.1f);
        Assert.Equal(1f - 0.75f * 0.5f, c._spinDampingFactor, 4);
        // A call with no elapsed time must leave the previous factor in place.
        c.CalculateSpinAngleSpeed(0f);
        Assert.Equal(1f - 0.75f * 0.5f, c._spinDampingFactor, 4);
    }
}
