/*
 * Checks how the JSON text of a skinning animation becomes a GPUSkinningAnimation, both by calling
 * Read directly and by loading the file from an asset bundle. Good text must fill the fields
 * without logging an error; broken text must return null and log the reason. Errors reads the
 * shared debug log, so the log is reset around each test. The bundle test goes one step further
 * and builds clips from the loaded animation and its raw texture.
 */
using Client.Tests.Core;
using Engine;

namespace Client.Tests.Render;

/// <summary>Our animation file: its fields in, the bind pose row by row, wrap modes by name or number, refusals
/// logged, and bundles loading ".gsanim" files as animations.</summary>
public sealed class GPUSkinningAnimationAssetTests : IDisposable
{
    /// <summary>
    /// Covers both the written and the omitted forms: "arm" has no bind pose and no child list, and
    /// wrap modes come as a name and as a number. The layout is consistent: 3 frames * 2 bones * 3
    /// matrix rows = 18 pixels, so the second clip starts at 18, and its 2 * 2 * 3 = 12 pixels end
    /// at 30 of the 16 * 2 = 32 available.
    /// </summary>
    private const string Sample = """
        { "guid": "g-1", "name": "hero_gs", "rootBoneIndex": 0, "textureWidth": 16, "textureHeight": 2,
          "bones": [ { "name": "root", "guid": "b0", "parentBoneIndex": -1, "childrenBonesIndices": [1],
                       "bindpose": [1,0,0,5, 0,1,0,6, 0,0,1,7, 0,0,0,1] },
                     { "name": "arm", "guid": "b1", "parentBoneIndex": 0, "isExposed": true } ],
          "framesPerClipList": [3, 2], "namePerClipList": ["idle", "attack"], "lenghtPerClipList": [0.1, 0.0666],
          "fpsPerClipList": [30, 30], "wrapModePerClipList": ["Loop", 0], "pixelSegmentPerClipList": [0, 18],
          "indiDiffPerClipList": [true, false],
          "clipEvtList": [ { "animClipName": "attack", "frameIndex": 1, "eventId": 9 } ] }
        """;

    public GPUSkinningAnimationAssetTests() => ClientTestEnvironment.ResetAll();

    public void Dispose() => ClientTestEnvironment.ResetAll();

    /// <summary>
    /// Picks errors and exceptions only; warnings and plain messages do not count.
    /// </summary>
    private static string[] Errors() =>
        Debug.Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Text).ToArray();

    [Fact]
    public void Reads_every_field_with_the_bind_pose_row_by_row()
    {
        GPUSkinningAnimation? a = GPUSkinningAnimationAsset.Read(Sample, "Assets/hero.gsanim");
        Assert.NotNull(a);
        Assert.Equal(("g-1", "hero_gs", 16, 2), (a!.guid, a.name, a.textureWidth, a.textureHeight));
        Assert.Equal(2, a.bones.Length);
        // Transforming the origin yields the translation. It is (5, 6, 7) only if the fourth
        // number of each row lands in the last column, so a column-by-column reading would fail
        // here.
        Assert.Equal(new Vector3(5, 6, 7), a.bones[0].bindpose.MultiplyPoint(Vector3.zero));
        Assert.Equal((-1, false), (a.bones[0].parentBoneIndex, a.bones[0].isExposed));
        Assert.Equal(new[] { 1 }, a.bones[0].childrenBonesIndices);
        // A bone without a bind pose gets the identity matrix.
        Assert.Equal((0, true, Matrix4x4.identity), (a.bones[1].parentBoneIndex, a.bones[1].isExposed, a.bones[1].bindpose));
        Assert.Equal(new[] { 3, 2 }, a.framesPerClipList);
        Assert.Equal(new[] { "idle", "attack" }, a.namePerClipList);
        // The number 0 in the sample stands for Once.
        Assert.Equal(new[] { GPUSkinningWrapMode.Loop, GPUSkinningWrapMode.Once }, a.wrapModePerClipList);
        Assert.Equal(new[] { 0, 18 }, a.pixelSegmentPerClipList);
        Assert.Equal(new[] { true, false }, a.indiDiffPerClipList);
        Assert.Equal(("attack", 1, 9), (a.clipEvtList[0].animClipName, a.clipEvtList[0].frameIndex, a.clipEvtList[0].eventId));
        // Reading leaves the clips as an empty array, not null; GetClipDataFromAnimRaw supplies
        // them in the bundle test below.
        Assert.Empty(a.clips!);
        Assert.Empty(Errors());
    }

    /// <summary>
    /// The second value is a part of the logged message, mostly the path of the bad entry and what
    /// was expected there. Rows with "hero.gsanim" only require the message to name the file. 1e39
    /// is valid JSON but exceeds the largest float, about 3.4e38; root bone 2 is out of range for a
    /// list of one bone.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{ \"bones\": [ { \"bindpose\": [1, 2, 3] } ] }", "16 numbers")]
    [InlineData("{ \"wrapModePerClipList\": [\"PingPong\"] }", "unknown wrap mode")]
    [InlineData("{ \"rootBoneIndex\": 2, \"bones\": [ { \"name\": \"a\" } ] }", "root bone 2")]
    [InlineData("{ \"framesPerClipList\": [\"three\"] }", "hero.gsanim")]
    [InlineData("{ not json", "hero.gsanim")]
    [InlineData("{ \"framesPerClipList\": [3, 2.5] }", "'framesPerClipList[1]': expected a whole number")]
    [InlineData("{ \"lenghtPerClipList\": [1e39] }", "'lenghtPerClipList[0]': expected a finite number")]
    [InlineData("{ \"bones\": [ { \"name\": 7 } ] }", "'bones[0].name': expected a string")]
    [InlineData("{ \"bones\": [ { \"childrenBonesIndices\": null } ] }", "'bones[0].childrenBonesIndices': expected an array")]
    [InlineData("{ \"bones\": [ null ] }", "'bones[0]': expected an object")]
    [InlineData("{ \"namePerClipList\": null }", "'namePerClipList': expected an array")]
    [InlineData("{ \"wrapModePerClipList\": [\"Loop\", true] }", "'wrapModePerClipList': unknown wrap mode 'true' (entry 1)")]
    [InlineData("{ \"clipEvtList\": [ { \"eventId\": \"9\" } ] }", "'clipEvtList[0].eventId': expected a whole number")]
    public void A_broken_text_gives_no_animation_and_a_logged_reason(string json, string expected)
    {
        Assert.Null(GPUSkinningAnimationAsset.Read(json, "Assets/hero.gsanim"));
        Assert.Contains(Errors(), e => e.Contains(expected));
    }

    [Fact]
    public void A_bundle_loads_the_file_as_an_animation_and_the_rebuild_uses_it()
    {
        // Registered before the bundle is loaded, so that the asset type is known when the entry
        // is turned into an object.
        GPUSkinningAnimationAsset.Register();
        Assert.Equal(GPUSkinningAnimationAsset.AssetType, AssetTypeRegistry.TypeForExtension(".gsanim"));
        var writer = new AssetBundleWriter("hero_gs.vessarn");
        writer.AddText("Assets/hero.gsanim", GPUSkinningAnimationAsset.AssetType, Sample);
        // 16 * 2 pixels of 8 bytes each, matching the texture size given in the sample.
        writer.Add("Assets/hero_tex.bytes", AssetTypeRegistry.TextAssetType, new byte[16 * 2 * 8]);
        AssetBundle? bundle = AssetBundle.LoadFromMemory(writer.ToArray());
        Assert.NotNull(bundle);
        // Assets are asked for by file name alone, without folder or extension.
        GPUSkinningAnimation? anim = bundle!.LoadAsset<GPUSkinningAnimation>("hero");
        TextAsset? raw = bundle.LoadAsset<TextAsset>("hero_tex");
        Assert.NotNull(anim);
        GPUSkinningClip[] clips = GPUSkinningUtil.GetClipDataFromAnimRaw(raw, anim);
        Assert.Equal(new[] { "idle", "attack" }, clips.Select(c => c.name));
        Assert.Equal(new[] { 3, 2 }, clips.Select(c => c.frames.Length));
        // The sample's one event names "attack", so it has to end up on the second clip.
        Assert.Single(clips[1].events);
        bundle.Unload(true);
    }
}
