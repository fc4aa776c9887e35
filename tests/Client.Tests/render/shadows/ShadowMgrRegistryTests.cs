/*
 * Checks how ShadowMgr turns records into casters and keeps them by name. Each test hands records
 * to the scene's manager, which builds the casters at once, then acts on the manager and compares
 * its caster list, its lookup by name and the scene objects. A caster can be found in two ways, by
 * its registered name and by the name of its object; the two are usually equal, and one test sets
 * them apart. Frames are stepped only where the manager has to notice a change by itself.
 */
using Engine;
using static Client.ShadowMgr;

namespace Client.Tests.Render.Shadows;

/// <summary>The manager's registry: which records make which casters, and what enable, disable and clear leave.</summary>
public sealed class ShadowMgrRegistryTests : IDisposable
{
    private readonly ShadowTestScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The type none and the undefined value 7 must both leave nothing behind: no registered
    /// caster, no entry in the list and no object of that name.
    /// </summary>
    [Theory]
    [InlineData(ShadowCasterType.projector_Cast, typeof(ShadowProjCaster))]
    [InlineData(ShadowCasterType.shadowMap_Cast, typeof(ShadowMapCaster))]
    [InlineData(ShadowCasterType.none, null)]
    [InlineData((ShadowCasterType)7, null)]
    public void A_record_makes_the_caster_of_its_type_on_a_hidden_object_at_its_light_pose(ShadowCasterType type, Type? expected)
    {
        ShadowMgr mgr = _scene.Manager(records: [ShadowTestScene.Record("caster", type)]);

        ShadowCastBase? caster = mgr.GetCaster("caster");
        if (expected == null)
        {
            Assert.Null(caster);
            Assert.Empty(mgr.Casters);
            Assert.Null(FindAny("caster"));
            return;
        }
        Assert.IsType(expected, caster);
        Assert.Same(caster, Assert.Single(mgr.Casters));
        GameObject obj = caster!.GetCurrentCaster()!;
        Assert.Equal("caster", obj.name);
        Assert.Equal(HideFlags.HideAndDontSave, obj.hideFlags);
        Assert.Equal(new Vector3(0f, 10f, 0f), obj.transform.position);
        // The direction comes out of a rotation and may carry rounding, so it is compared by
        // distance and not for equality.
        Assert.True(Vector3.Distance(Vector3.down, obj.transform.forward) < 1e-4f);
        Assert.Equal(type, caster.GetCasterType());
    }

    [Fact]
    public void A_record_named_like_an_existing_object_reinitialises_the_registered_caster_or_makes_nothing()
    {
        ShadowMgr mgr = _scene.Manager(records: [ShadowTestScene.Record("a", ShadowCasterType.projector_Cast)]);
        ShadowCastBase first = mgr.GetCaster("a")!;
        // An object by this name exists but no caster is registered for it, so the request for
        // "plain" further down must make nothing.
        new GameObject("plain");

        ShadowCastData again = ShadowTestScene.Record("a", ShadowCasterType.projector_Cast);
        again.shadowDataSetting.shadowStrength = 0.9f;
        mgr.CreateShadowCaster(again);
        mgr.CreateShadowCaster(ShadowTestScene.Record("plain", ShadowCasterType.projector_Cast));

        Assert.Same(first, Assert.Single(mgr.Casters));
        // The strength comes from the second record while the caster is still the first one, so
        // the record was applied to it in place.
        Assert.Equal(0.9f, first.ShadowStrength);
        Assert.Null(mgr.GetCaster("plain"));
    }

    [Fact]
    public void Casters_render_in_creation_order_and_disable_destroys_them_until_enable_rebuilds_from_the_records()
    {
        ShadowMgr mgr = _scene.Manager(records:
        [
            ShadowTestScene.Record("one", ShadowCasterType.shadowMap_Cast),
            ShadowTestScene.Record("two", ShadowCasterType.projector_Cast),
        ]);
        // Kept so that the test can see this object destroyed on disable and a different one made
        // on enable.
        GameObject first = mgr.GetCaster("one")!.GetCurrentCaster()!;
        Assert.Equal(["one", "two"], mgr.Casters.Select(c => c.GetCurrentCaster()!.name));

        mgr.enabled = false;
        Assert.Empty(mgr.Casters);
        Assert.False(Engine.Object.IsAlive(first));
        Assert.Null(FindAny("two"));

        mgr.enabled = true;
        Assert.Equal(["one", "two"], mgr.Casters.Select(c => c.GetCurrentCaster()!.name));
        Assert.NotSame(first, mgr.GetCaster("one")!.GetCurrentCaster());
    }

    [Fact]
    public void Clear_by_name_destroys_the_first_caster_with_that_object_name_and_always_drops_the_name()
    {
        ShadowMgr mgr = _scene.Manager(records: [ShadowTestScene.Record("keep", ShadowCasterType.projector_Cast)]);
        var other = new GameObject("other");
        // Given an object, the manager puts the caster on it. The caster is then registered as
        // "alias" while its object keeps the name "other".
        mgr.CreateShadowCaster(ShadowTestScene.Record("alias", ShadowCasterType.projector_Cast), other);
        Assert.Equal(2, mgr.Casters.Count);

        // "alias" is registered but its object is named "other": the caster stays, only the name goes.
        mgr.Clear("alias");
        Assert.Equal(2, mgr.Casters.Count);
        Assert.Null(mgr.GetCaster("alias"));

        // Nothing is registered as "other", yet the caster is found through its object's name and
        // destroyed together with that object.
        mgr.Clear("other");
        Assert.Equal("keep", Assert.Single(mgr.Casters).GetCurrentCaster()!.name);
        Assert.False(Engine.Object.IsAlive(other));
        Assert.False(mgr.CheckShadowExist("other"));
        Assert.True(mgr.CheckShadowExist("keep"));
    }

    [Fact]
    public void A_caster_whose_object_went_outside_the_manager_is_dropped_at_the_next_frame()
    {
        ShadowMgr mgr = _scene.Manager(records:
        [
            ShadowTestScene.Record("gone", ShadowCasterType.projector_Cast),
            ShadowTestScene.Record("stays", ShadowCasterType.projector_Cast),
        ]);
        // The object is destroyed without telling the manager, which drops the caster only when
        // the next frame runs.
        Engine.Object.DestroyImmediate(mgr.GetCaster("gone")!.GetCurrentCaster());

        Runtime.Step(0.1f);

        Assert.Equal("stays", Assert.Single(mgr.Casters).GetCurrentCaster()!.name);
        Assert.Null(mgr.GetCaster("gone"));
    }

    [Fact]
    public void AssignShadowData_replaces_the_named_records_and_reapplies_every_record_to_its_caster()
    {
        ShadowMgr mgr = _scene.Manager(records: [ShadowTestScene.Record("a", ShadowCasterType.projector_Cast)]);
        // The replacement differs from the first record in both its enabled flag and its strength,
        // so the two checks on the caster show that it was applied and not merely stored.
        ShadowCastData replacement = ShadowTestScene.Record("a", ShadowCasterType.projector_Cast, enabled: false);
        replacement.shadowDataSetting.shadowStrength = 0.25f;

        mgr.AssignShadowData("a", replacement);

        // The manager's list holds the very record that was passed in, in place of the old one and
        // not beside it.
        Assert.Same(replacement, Assert.Single(mgr._shadowCastSets));
        ShadowCastBase caster = mgr.GetCaster("a")!;
        Assert.False(caster.Enabled);
        Assert.Equal(0.25f, caster.ShadowStrength);
    }

    [Fact]
    public void Instance_is_the_last_manager_made_and_none_once_that_one_is_destroyed()
    {
        ShadowMgr first = _scene.Manager("GameManager");
        ShadowMgr second = _scene.Manager();
        Assert.Same(second, Instance);

        Engine.Object.DestroyImmediate(second.gameObject);
        // The first manager is still alive, but the instance doesn't fall back to it.
        Assert.Null(Instance);
        Assert.True(Engine.Object.IsAlive(first));
    }

    [Fact]
    public void Shader_loads_ask_for_what_is_missing_and_a_tracker_makes_its_model_the_target()
    {
        ShadowMgr mgr = _scene.Manager(records: [ShadowTestScene.Record("a", ShadowCasterType.shadowMap_Cast)]);
        mgr.InitShadowShaders();
        // The second call must add no request. The whole list is compared below, so a repeated
        // load would show up as an extra entry.
        mgr.InitShadowShaders();
        Assert.Equal(["assets/artshader/shader_avatar.vessarn:Model_ShadowReplace", "assets/artshader/shader_avatar.vessarn:ShadowProjector"], _scene.Requests);
        Assert.Equal("Sample/ShadowReplace", mgr._shadowReplaceShader!.name);
        Assert.Equal("Sample/ShadowProjector", mgr._shadowShader!.name);

        var model = new GameObject("model");
        var anim = model.AddComponent<Animation>();
        anim.AddClip(new AnimationClip { name = "stand", legacy = true }, "stand");
        // No frame is stepped after this, so adding the tracker must itself set the target and
        // start the clip. That is why the animation and its clip are put on the model first.
        model.AddComponent<ShadowCastTracker>();

        Assert.Same(model.transform, mgr._shadowCastSets[0].shadowDataSetting.Target);
        Assert.True(anim.IsPlaying("stand"));
    }
}
