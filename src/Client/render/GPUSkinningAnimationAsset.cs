using System.Text.Json;
using Engine;

namespace Client;

/// <summary>
/// Our file format of a baked animation (files ".gsanim", asset type "GPUSkinningAnimation"), a JSON object whose
/// keys are the animation's fields:
/// <code>
/// { "guid": "…", "name": "hero_gs", "rootBoneIndex": 0, "textureWidth": 64, "textureHeight": 8,
///   "bones": [ { "name": "root", "guid": "…", "parentBoneIndex": -1, "childrenBonesIndices": [1],
///                "isExposed": false, "bindpose": [16 numbers, row by row] } ],
///   "framesPerClipList": [30], "namePerClipList": ["idle"], "lenghtPerClipList": [1.0], "fpsPerClipList": [30],
///   "wrapModePerClipList": ["Loop"], "pixelSegmentPerClipList": [0], "indiDiffPerClipList": [false],
///   "clipEvtList": [ { "animClipName": "attack", "frameIndex": 10, "eventId": 1 } ] }
/// </code>
/// The clips themselves are not stored; they are rebuilt from the bone texture when the first character registers.
/// Wrap modes are "Once", "Loop" or their numbers. A text that does not read gives null and a logged error.
/// </summary>
public static class GPUSkinningAnimationAsset
{
    public const string AssetType = "GPUSkinningAnimation";
    public const string Extension = ".gsanim";

    /// <summary>Makes bundles load ".gsanim" files as animations; calling it again registers them again.</summary>
    public static void Register()
    {
        AssetTypeRegistry.Register(AssetType, d => Read(d.Text, d.Name), typeof(GPUSkinningAnimation));
        AssetTypeRegistry.RegisterExtension(Extension, AssetType);
    }

    public static GPUSkinningAnimation? Read(string json, string name)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return Fail(name, "the text is not a JSON object");
            var anim = new GPUSkinningAnimation
            {
                guid = Str(root, "guid"),
                name = Str(root, "name"),
                rootBoneIndex = Int(root, "rootBoneIndex"),
                textureWidth = Int(root, "textureWidth"),
                textureHeight = Int(root, "textureHeight"),
                clips = Array.Empty<GPUSkinningClip>(),
            };
            ((Engine.Object)anim).name = anim.name;
            if (root.TryGetProperty("bones", out var bones))
                anim.bones = bones.EnumerateArray().Select(ReadBone).ToArray();
            anim.framesPerClipList = List(root, "framesPerClipList", e => e.GetInt32());
            anim.namePerClipList = List(root, "namePerClipList", e => e.GetString() ?? "");
            anim.lenghtPerClipList = List(root, "lenghtPerClipList", e => e.GetSingle());
            anim.fpsPerClipList = List(root, "fpsPerClipList", e => e.GetInt32());
            anim.wrapModePerClipList = List(root, "wrapModePerClipList", WrapMode);
            anim.pixelSegmentPerClipList = List(root, "pixelSegmentPerClipList", e => e.GetInt32());
            anim.indiDiffPerClipList = List(root, "indiDiffPerClipList", e => e.GetBoolean());
            anim.clipEvtList = List(root, "clipEvtList", e => new GPUSkinningAnimEvent
            {
                animClipName = Str(e, "animClipName"),
                frameIndex = Int(e, "frameIndex"),
                eventId = Int(e, "eventId"),
            });
            if (anim.bones.Length > 0 && (anim.rootBoneIndex < 0 || anim.rootBoneIndex >= anim.bones.Length))
                return Fail(name, $"the root bone {anim.rootBoneIndex} is not one of the {anim.bones.Length} bones");
            return anim;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            return Fail(name, e.Message);
        }
    }

    private static GPUSkinningBone ReadBone(JsonElement e)
    {
        var bone = new GPUSkinningBone
        {
            name = Str(e, "name"),
            guid = Str(e, "guid"),
            parentBoneIndex = e.TryGetProperty("parentBoneIndex", out var p) ? p.GetInt32() : -1,
            childrenBonesIndices = List(e, "childrenBonesIndices", x => x.GetInt32()),
            isExposed = e.TryGetProperty("isExposed", out var x) && x.GetBoolean(),
        };
        if (e.TryGetProperty("bindpose", out var m))
        {
            float[] v = m.EnumerateArray().Select(n => n.GetSingle()).ToArray();
            if (v.Length != 16)
                throw new FormatException($"the bind pose of bone '{bone.name}' needs 16 numbers, not {v.Length}");
            var b = new Matrix4x4();
            for (int i = 0; i < 16; i++)
                b[i / 4, i % 4] = v[i];
            bone.bindpose = b;
        }
        return bone;
    }

    private static GPUSkinningWrapMode WrapMode(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
            return (GPUSkinningWrapMode)e.GetInt32();
        return Enum.TryParse(e.GetString(), true, out GPUSkinningWrapMode mode)
            ? mode
            : throw new FormatException($"unknown wrap mode '{e}'");
    }

    private static T[] List<T>(JsonElement parent, string key, Func<JsonElement, T> read) =>
        parent.TryGetProperty(key, out var a) ? a.EnumerateArray().Select(read).ToArray() : Array.Empty<T>();

    private static string Str(JsonElement e, string key) =>
        e.TryGetProperty(key, out var v) ? v.GetString() ?? "" : "";

    private static int Int(JsonElement e, string key) => e.TryGetProperty(key, out var v) ? v.GetInt32() : 0;

    private static GPUSkinningAnimation? Fail(string name, string why)
    {
        Debug.LogError($"The animation asset '{name}' cannot be read: {why}");
        return null;
    }
}
