/*
 * Checks that clip JSON is parsed, rejected with a reason, written back and carried in asset
 * bundles. The valid sample is read, written and read again, and the two clips are compared by
 * posing two copies of one object. Broken samples go through both TryRead and Read. The bundle
 * test changes the shared asset type registry and puts the defaults back when it ends.
 */
using Engine.Tests.Core;

namespace Engine.Tests.Animating;

public sealed class AnimationClipFormatTests : EngineTestBase
{
    /// <summary>
    /// Covers both accepted key shapes: [time, value] and [time, value, number, number]; three
    /// numbers are refused further down. The first curve leaves out path and type and still moves
    /// the root transform's y.
    /// </summary>
    private const string Bob = """
        { "name": "bob", "wrapMode": "Loop", "frameRate": 30,
          "curves": [
            { "property": "localPosition.y", "keys": [[0, 0], [1, 0.5, 0, 0], [2, 0]] },
            { "path": "Arm", "type": "Transform", "property": "localEulerAngles.z", "keys": [[0, 0, 0, 45], [2, 90, 45, 0]] } ],
          "events": [ { "time": 1, "function": "OnTop", "float": 0.5, "int": 2, "string": "up" } ] }
        """;

    [Fact]
    public void A_clip_file_reads_its_curves_events_and_settings_and_writes_back_the_same()
    {
        AnimationClip clip = AnimationClipFormat.Read(Bob, "Assets/clips/bob.anim")!;
        Assert.Equal("bob", clip.name);
        Assert.Equal(WrapMode.Loop, clip.wrapMode);
        // The length is not stored in the JSON; it comes from the last key time, 2.
        Assert.Equal(2f, clip.length);
        Assert.Equal(30f, clip.frameRate);
        AnimationEvent e = Assert.Single(clip.events);
        Assert.Equal((1f, "OnTop", 0.5f, 2, "up"), (e.time, e.functionName, e.floatParameter, e.intParameter, e.stringParameter));

        AnimationClip again = AnimationClipFormat.Read(AnimationClipFormat.Write(clip), "x")!;
        Assert.Equal(clip.length, again.length);
        Assert.Equal(clip.wrapMode, again.wrapMode);
        Assert.Single(again.events);
        // Each clip poses its own object, so one result cannot overwrite the other. The child must
        // exist before Instantiate, because the second curve finds its target by the name "Arm" in
        // both hierarchies.
        var a = new GameObject("A");
        new GameObject("Arm").transform.SetParent(a.transform, false);
        var b = Object.Instantiate(a)!;
        // 0 and 1 lie on keys of the y curve, while 0.5 and 1.7 fall between keys, where the
        // values also depend on how the curve shape was written back.
        foreach (float t in new[] { 0f, 0.5f, 1f, 1.7f })
        {
            clip.SampleAnimation(a, t);
            again.SampleAnimation(b, t);
            Assert.Equal(a.transform.localPosition.y, b.transform.localPosition.y, 5);
            Assert.Equal(a.transform.Find("Arm")!.localEulerAngles.z, b.transform.Find("Arm")!.localEulerAngles.z, 4);
        }
        // Ties the comparison to a known number: the key at time 1 holds 0.5. Without it, two
        // clips that both wrote nothing would still agree.
        clip.SampleAnimation(a, 1f);
        Assert.Equal(0.5f, a.transform.localPosition.y, 5);
    }

    /// <summary>
    /// Each row has a fragment expected in the error text. Bad values are reported by position, so
    /// 'curves[0].keys[0][1]' is the second number of the first key of the first curve.
    /// </summary>
    [Theory]
    [InlineData("[1, 2]", "not a JSON object")]
    [InlineData("{}", "\"curves\"")]
    [InlineData("{ \"curves\": [ { \"keys\": [[0, 1]] } ] }", "\"property\"")]
    [InlineData("{ \"curves\": [ { \"property\": \"localPosition.x\", \"keys\": [] } ] }", "\"keys\"")]
    [InlineData("{ \"curves\": [ { \"property\": \"localPosition.x\", \"keys\": [[0, 1, 2]] } ] }", "a key is")]
    [InlineData("{ \"curves\": [ { \"type\": \"NoSuchThing\", \"property\": \"a\", \"keys\": [[0, 1]] } ] }", "NoSuchThing")]
    [InlineData("{ \"wrapMode\": \"Sideways\", \"curves\": [] }", "wrap mode")]
    [InlineData("{ \"curves\": [], \"events\": [ { \"time\": 1 } ] }", "\"function\"")]
    [InlineData("{ \"curves\": [ ", "")]
    [InlineData("{ \"curves\": [ { \"property\": \"a\", \"keys\": [[0, \"1\"]] } ] }", "'curves[0].keys[0][1]': expected a finite number")]
    [InlineData("{ \"frameRate\": null, \"curves\": [] }", "'frameRate': expected a finite number")]
    [InlineData("{ \"wrapMode\": null, \"curves\": [] }", "wrap mode")]
    [InlineData("{ \"curves\": [], \"events\": null }", "\"events\" must be a list")]
    [InlineData("{ \"curves\": [], \"events\": [ { \"function\": \"F\", \"int\": 1.5 } ] }", "'events[0].int': expected a whole number")]
    [InlineData("{ \"curves\": [ { \"type\": null, \"property\": \"a\", \"keys\": [[0, 1]] } ] }", "no component class ''")]
    public void A_bad_clip_file_gives_no_clip_and_the_reason(string json, string reason)
    {
        Assert.Null(AnimationClipFormat.TryRead(json, "bad", out string error));
        Assert.Contains(reason, error);
        // TryRead hands the reason back through its out parameter, while Read has no such
        // parameter; after both calls an error mentioning the label "bad" must be in the log.
        Assert.Null(AnimationClipFormat.Read(json, "bad"));
        Assert.True(Logged(LogType.Error, "bad"));
    }

    [Fact]
    public void Bundles_carry_clips_as_their_own_asset_type()
    {
        AnimationAssets.Register();
        try
        {
            Assert.Equal(AnimationAssets.ClipType, AssetTypeRegistry.TypeForExtension(".anim"));
            var writer = new AssetBundleWriter("clips.vessarn");
            writer.AddText("Assets/clips/bob.anim", AnimationAssets.ClipType, Bob);
            AssetBundle bundle = AssetBundle.LoadFromMemory(writer.ToArray())!;
            // The clip is found by its bare name although it was added under a full path with an
            // extension.
            AnimationClip? clip = bundle.LoadAsset<AnimationClip>("bob");
            Assert.NotNull(clip);
            Assert.Equal(2, clip!.Curves.Count);
            bundle.Unload(true);
        }
        finally
        {
            // Sits in a finally block because the registry is static: a failed assertion above
            // must not leave the changed registration to later tests.
            AssetTypeRegistry.RegisterDefaults();
        }
    }
}
