/*
 * Bakes an animator controller together with the clips its states name, then plays it on the
 * engine's runtime. The baker takes clips from the clips folder beside the controllers, so every
 * test starts from SampleFolder, which copies both. Playback uses the process-wide Runtime, which
 * is reset before and after so that no object or time carries over. The last test puts one bad
 * file into the good set and expects no bundle.
 */
using Content;
using Engine;

namespace Content.Tests;

/// <summary>The sample controller bakes with its clips inside and plays from the bundle; a bad controller or clip stops the build.</summary>
public sealed class ControllerBakerTests
{
    /// <summary>
    /// The caller owns the returned folder and must dispose it.
    /// </summary>
    private static ContentFolder SampleFolder()
    {
        var folder = new ContentFolder();
        foreach (string name in new[] { "clips/prop_bob.anim", "clips/prop_sway.anim", "controllers/prop.controller" })
            folder.File(name, File.ReadAllText(Path.Combine(RepositoryContent.Folder, name)));
        return folder;
    }

    [Fact]
    public void The_sample_controller_bakes_with_its_clips_and_plays_its_exit_time_transition()
    {
        using ContentFolder folder = SampleFolder();
        var bundles = new List<BundleSource>();
        var result = new BuildResult();
        var built = ControllerBaker.Build(folder.ContentDir, bundles, result);
        Assert.True(result.Success, string.Join("\n", result.Errors));
        BundleSource b = Assert.Single(bundles);
        Assert.Equal((ControllerBaker.OutputPath, "art"), (b.OutputPath, b.Manifest));

        AnimationAssets.Register();
        Runtime.Reset();
        AssetBundle bundle = AssetBundle.LoadFromMemory(built[ControllerBaker.OutputPath])!;
        try
        {
            RuntimeAnimatorController c = bundle.LoadAsset<RuntimeAnimatorController>("prop")!;
            // Both clips come from the controller's own bundle; the separate clip bundle is not
            // loaded here.
            Assert.Equal(new[] { "prop_bob", "prop_sway" }, c.animationClips.Select(x => x.name));
            var go = new GameObject("Prop");
            Animator animator = go.AddComponent<Animator>();
            animator.runtimeAnimatorController = c;
            for (int i = 0; i < 40; i++) Runtime.Step(0.1f); // bob's two loops take 4 s
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("bob"));
            // The step to 4.1 s passes the exit time. During the blend bob is still the current
            // state and sway is the next one, so the transition is seen through
            // GetNextAnimatorStateInfo.
            Runtime.Step(0.1f);
            Assert.True(animator.IsInTransition(0));
            Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("sway"));
            Engine.Object.DestroyImmediate(go);
        }
        finally
        {
            bundle.Unload(true);
            Runtime.Reset();
        }
    }

    /// <summary>
    /// The first two rows overwrite a sample file; the others add a second controller next to the
    /// good one. In the last row the path would lead to the existing prop_bob.anim, yet it must be
    /// refused: a state names a clip, not a path.
    /// </summary>
    [Theory]
    [InlineData("controllers/prop.controller", "{ \"layers\": 3 }", "controllers/prop.controller: \"layers\"")]
    [InlineData("clips/prop_sway.anim", "{ \"curves\": 3 }", "clips/prop_sway.anim: \"curves\"")]
    [InlineData("controllers/more.controller", "{ \"layers\": [ { \"states\": [ { \"name\": \"a\", \"clip\": \"gone\" } ] } ] }", "no clip clips/gone.anim")]
    [InlineData("controllers/up.controller", "{ \"layers\": [ { \"states\": [ { \"name\": \"a\", \"clip\": \"../clips/prop_bob\" } ] } ] }", "no clip clips/../clips/prop_bob.anim")]
    public void A_controller_or_clip_the_client_could_not_read_is_an_error(string file, string text, string reason)
    {
        using ContentFolder folder = SampleFolder();
        folder.File(file, text);
        var bundles = new List<BundleSource>();
        var result = new BuildResult();
        // The good prop controller is not baked either: one bad source empties the whole result.
        Assert.Empty(ControllerBaker.Build(folder.ContentDir, bundles, result));
        Assert.Empty(bundles);
        Assert.Contains(result.Errors, e => e.Contains(reason));
    }
}
