/*
 * Bakes clips from a temporary folder and follows them to a sampled pose. The baker returns the
 * built bytes by output path and adds a matching record to the bundle list, so both are checked.
 * When a clip is bad both stay empty and the reason is in the result's errors; when there are no
 * clips both stay empty too.
 */
using Content;
using Engine;

namespace Content.Tests;

/// <summary>The sample clips go into one clip bundle that loads back as clips; a bad clip stops the build.</summary>
public sealed class ClipBakerTests
{
    [Fact]
    public void The_sample_clips_bake_into_the_clip_bundle_and_load_as_clips()
    {
        using var folder = new ContentFolder();
        foreach (string name in new[] { "prop_bob.anim", "prop_sway.anim" })
            folder.File("clips/" + name, File.ReadAllText(Path.Combine(RepositoryContent.Folder, "clips", name)));
        var bundles = new List<BundleSource>();
        var result = new BuildResult();
        var built = ClipBaker.Build(folder.ContentDir, bundles, result);
        Assert.True(result.Success, string.Join("\n", result.Errors));
        BundleSource b = Assert.Single(bundles);
        Assert.Equal((ClipBaker.OutputPath, "art"), (b.OutputPath, b.Manifest));

        // Registered before the bundle is opened, because the clips are read back through the
        // engine's asset loading.
        AnimationAssets.Register();
        AssetBundle bundle = AssetBundle.LoadFromMemory(built[ClipBaker.OutputPath])!;
        try
        {
            AnimationClip bob = bundle.LoadAsset<AnimationClip>("prop_bob")!;
            AnimationClip sway = bundle.LoadAsset<AnimationClip>("prop_sway")!;
            Assert.Equal((2f, WrapMode.Loop), (bob.length, bob.wrapMode));
            Assert.Equal((3f, WrapMode.Loop), (sway.length, sway.wrapMode));
            var go = new GameObject("Prop");
            // One second is halfway through bob's two-second loop, where the prop is 0.6 up and
            // turned 90 degrees.
            bob.SampleAnimation(go, 1f);
            Assert.Equal(0.6f, go.transform.localPosition.y, 4);
            Assert.Equal(90f, go.transform.localEulerAngles.y, 2);
            Engine.Object.DestroyImmediate(go);
        }
        finally
        {
            // The list of loaded bundles is shared by the process, so the bundle is released even
            // when an assertion fails.
            bundle.Unload(true);
        }
    }

    /// <summary>
    /// The first row is valid JSON of the wrong shape, so the error names the key; the second
    /// cannot be parsed, so it names the file.
    /// </summary>
    [Theory]
    [InlineData("{ \"curves\": 3 }", "\"curves\"")]
    [InlineData("not json", "clips/bad.anim")]
    public void A_clip_the_client_could_not_read_is_an_error(string text, string reason)
    {
        using var folder = new ContentFolder();
        folder.File("clips/bad.anim", text);
        var bundles = new List<BundleSource>();
        var result = new BuildResult();
        Assert.Empty(ClipBaker.Build(folder.ContentDir, bundles, result));
        Assert.Empty(bundles);
        Assert.Contains(result.Errors, e => e.Contains(reason));
    }

    [Fact]
    public void A_content_folder_without_clips_gets_no_clip_bundle()
    {
        // A new ContentFolder holds only the signing keys, so there is no clips folder at all.
        using var folder = new ContentFolder();
        var bundles = new List<BundleSource>();
        Assert.Empty(ClipBaker.Build(folder.ContentDir, bundles, new BuildResult()));
        Assert.Empty(bundles);
    }
}
