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
/// Wrap modes are "Once", "Loop" or their numbers. A missing key keeps its default (no bones, no clips, a parent of
/// -1, the identity bind pose). A text that does not read gives null and a logged error naming the bad value.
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
        if (!JsonRecordReader.TryRead(json, out GPUSkinningAnimationFile? file, out string error))
            return Fail(name, error);
        string? absent = NullList(file, "") ?? file.bones.Select((b, i) => b == null ? null : NullList(b, $"bones[{i}].")).FirstOrDefault(w => w != null);
        if (absent != null)
            return Fail(name, $"'{absent}': expected an array");
        if (Array.IndexOf(file.bones, null) is int nb and >= 0)
            return Fail(name, $"'bones[{nb}]': expected an object");
        if (Array.IndexOf(file.clipEvtList, null) is int ne and >= 0)
            return Fail(name, $"'clipEvtList[{ne}]': expected an object");
        var anim = new GPUSkinningAnimation
        {
            guid = file.guid ?? "",
            name = file.name ?? "",
            rootBoneIndex = file.rootBoneIndex,
            textureWidth = file.textureWidth,
            textureHeight = file.textureHeight,
            clips = Array.Empty<GPUSkinningClip>(),
            framesPerClipList = file.framesPerClipList,
            namePerClipList = file.namePerClipList.Select(n => n ?? "").ToArray(),
            lenghtPerClipList = file.lenghtPerClipList,
            fpsPerClipList = file.fpsPerClipList,
            wrapModePerClipList = file.wrapModePerClipList,
            pixelSegmentPerClipList = file.pixelSegmentPerClipList,
            indiDiffPerClipList = file.indiDiffPerClipList,
            clipEvtList = file.clipEvtList,
        };
        ((Engine.Object)anim).name = anim.name;
        foreach (GPUSkinningAnimEvent e in anim.clipEvtList)
            e.animClipName ??= "";
        var bones = new GPUSkinningBone[file.bones.Length];
        for (int i = 0; i < bones.Length; i++)
        {
            GPUSkinningBoneFile b = file.bones[i];
            bones[i] = new GPUSkinningBone
            {
                name = b.name ?? "",
                guid = b.guid ?? "",
                parentBoneIndex = b.parentBoneIndex,
                childrenBonesIndices = b.childrenBonesIndices,
                isExposed = b.isExposed,
            };
            if (b.bindpose == null)
                continue;
            if (b.bindpose.Length != 16)
                return Fail(name, $"the bind pose of bone '{bones[i].name}' needs 16 numbers, not {b.bindpose.Length}");
            var pose = new Matrix4x4();
            for (int k = 0; k < 16; k++)
                pose[k / 4, k % 4] = b.bindpose[k];
            bones[i].bindpose = pose;
        }
        anim.bones = bones;
        if (anim.bones.Length > 0 && (anim.rootBoneIndex < 0 || anim.rootBoneIndex >= anim.bones.Length))
            return Fail(name, $"the root bone {anim.rootBoneIndex} is not one of the {anim.bones.Length} bones");
        return anim;
    }

    /// <summary>The place of the first list field of <paramref name="record"/>, not one that may be absent, that the
    /// file set to null; or null.</summary>
    private static string? NullList(object record, string prefix) =>
        record.GetType().GetFields().FirstOrDefault(f => f.FieldType.IsArray && f.GetValue(record) == null
            && new System.Reflection.NullabilityInfoContext().Create(f).ReadState == System.Reflection.NullabilityState.NotNull) is { } f
            ? prefix + f.Name : null;

    private static GPUSkinningAnimation? Fail(string name, string why)
    {
        Debug.LogError($"The animation asset '{name}' cannot be read: {why}");
        return null;
    }
}
