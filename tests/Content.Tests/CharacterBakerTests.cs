/*
 * Runs the character baker on a temporary folder holding one character source. The first test
 * checks the bundle record and then bakes the same source again through CharacterRig, to look at
 * the texture's layout directly. The second feeds sources with one defect each and expects a
 * single error that names the file and the place.
 */
using Content;
using Engine;

namespace Content.Tests;

/// <summary>The sample character bakes into a "_gs" bundle needing the skinning shader bundle, with a bone texture
/// of three pixels per bone and frame whose rest pose is the identity.</summary>
public sealed class CharacterBakerTests
{
    [Fact]
    public void The_sample_character_bakes_into_a_gs_bundle()
    {
        string source = File.ReadAllText(Path.Combine(RepositoryContent.Folder, "characters/hero/character.json"));
        // Only this source is copied, so one bundle in the list means one baked character.
        using var folder = new ContentFolder().File("characters/hero/character.json", source);
        var bundles = new List<BundleSource>();
        var result = new BuildResult();
        var built = CharacterBaker.Build(folder.ContentDir, bundles, result);
        Assert.True(result.Success, string.Join("\n", result.Errors));
        string path = "resources/assets/art/characters/hero_gs.vessarn";
        Assert.True(built.ContainsKey(path));
        BundleSource b = Assert.Single(bundles);
        Assert.Equal((path, "art"), (b.OutputPath, b.Manifest));
        Assert.Equal(new[] { CharacterBaker.ShaderBundle }, b.Dependencies);

        var rig = CharacterRig.Parse(source);
        BakedTexture t = rig.Bake();
        int frames = rig.Clips.Sum(rig.Frames);
        // Segments are pixel offsets: three pixels for each bone in each frame. The second starts
        // after 30 frames and the third after 48, so the second clip has 18 frames.
        Assert.Equal(new[] { 0, 3 * rig.Bones.Count * 30, 3 * rig.Bones.Count * 48 }, t.Segments);
        // The texture may have spare pixels at the end, hence at least and not exactly.
        Assert.True(t.Width * t.Height >= 3 * rig.Bones.Count * frames);
        // Eight bytes a pixel: four channels of two-byte half floats.
        Assert.Equal(t.Width * t.Height * 8, t.Bytes.Length);
        // Bone 4 (a leg, not keyed by idle) in frame 0 of idle keeps the root's rest pose: the identity rows.
        int k = 3 * 4;
        // Pixel 12 starts at byte 96, so the four halves are read at 96, 98, 100 and 102. They
        // form the first of the bone's three matrix rows.
        float[] row0 = Enumerable.Range(0, 4).Select(c => (float)System.Buffers.Binary.BinaryPrimitives.ReadHalfLittleEndian(t.Bytes.AsSpan(k * 8 + c * 2))).ToArray();
        Assert.Equal(new float[] { 1, 0, 0, 0 }, row0);
    }
    /// <summary>
    /// Valid parts put in place of B and C in the rows below, so that each row spells out only its
    /// own defect.
    /// </summary>
    private const string Bone = "{ \"name\": \"root\", \"pivot\": [0, 1, 0], \"box\": { \"center\": [0, 1, 0], \"size\": [1, 1, 1] } }";
    private const string Clip = "{ \"name\": \"idle\", \"fps\": 30, \"length\": 1, \"wrap\": \"Loop\" }";

    [Theory]
    [InlineData("{ \"bones\": [B], \"clips\": [C] }", "guid")]
    [InlineData("{ \"guid\": \"g\", \"color\": [1, 1], \"bones\": [B], \"clips\": [C] }", "color needs three or four numbers")]
    [InlineData("{ \"guid\": \"g\", \"bones\": [B, null], \"clips\": [C] }", "bones[1]")]
    [InlineData("{ \"guid\": \"g\", \"bones\": [B], \"clips\": [{ \"name\": \"idle\", \"fps\": \"30\", \"length\": 1, \"wrap\": \"Loop\" }] }", "clips[0].fps")]
    [InlineData("{ \"guid\": \"g\", \"bones\": [B], \"clips\": [{ \"name\": \"idle\", \"fps\": 30, \"length\": 1, \"wrap\": \"Loop\", \"keys\": { \"root\": [[0, 5]] } }] }", "a key is [time, [x, y, z]]")]
    [InlineData("{ \"guid\": \"g\", \"bones\": [B], \"clips\": [{ \"name\": \"idle\", \"fps\": 30, \"length\": 1, \"wrap\": \"Loop\", \"keys\": { \"arm\": [] } }] }", "unknown bone 'arm'")]
    [InlineData("{ \"guid\": \"g\", \"bones\": [{ \"name\": \"root\", \"pivot\": [0, 1], \"box\": { \"center\": [0, 1, 0], \"size\": [1, 1, 1] } }], \"clips\": [C] }", "three numbers")]
    public void A_bad_character_source_is_refused_naming_the_place(string json, string expected)
    {
        // The pattern "[B" has no closing bracket so that it also matches "[B, null]", where a
        // good bone at index 0 is followed by the bad one at index 1.
        string text = json.Replace("[B", "[" + Bone).Replace("[C]", "[" + Clip + "]");
        using var folder = new ContentFolder().File("characters/bad/character.json", text);
        var result = new BuildResult();
        CharacterBaker.Build(folder.ContentDir, new List<BundleSource>(), result);
        Assert.False(result.Success);
        Assert.Contains("characters/bad/character.json", Assert.Single(result.Errors));
        Assert.Contains(expected, result.Errors[0]);
    }
}
