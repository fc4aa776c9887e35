using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Client;

/// <summary>
/// Helpers of the baked GPU-skinning data. The bone texture holds, for every frame of every clip in list order,
/// three pixels per bone (rows 0 to 2 of its matrix, r, g, b, a = columns 0 to 3; row 3 is (0, 0, 0, 1)); each
/// pixel is four little-endian half floats.
/// </summary>
public static class GPUSkinningUtil
{
    /// <summary>The name the bone texture is given.</summary>
    public const string TextureName = "GPUSkinningTextureMatrix";

    /// <summary>The largest texture side accepted.</summary>
    public static int MaxTextureSize { get; set; } = 16384;

    private const int BytesPerPixel = 8;

    /// <summary>
    /// Whether the raw bytes and the animation agree: a texture size that is positive, within
    /// <see cref="MaxTextureSize"/> and covered by the bytes; every per-clip list as long as the frame list; and all
    /// frames of all clips inside the texture. <paramref name="reason"/> says what is wrong otherwise.
    /// </summary>
    public static bool IsConsistent(TextAsset? textureRawData, GPUSkinningAnimation? anim, out string reason)
    {
        reason = "";
        if (textureRawData == null || anim == null)
        {
            reason = "no raw texture or no animation";
            return false;
        }
        int w = anim.textureWidth, h = anim.textureHeight;
        if (w <= 0 || h <= 0 || w > MaxTextureSize || h > MaxTextureSize)
        {
            reason = $"texture size {w} x {h} outside 1..{MaxTextureSize}";
            return false;
        }
        long needed = (long)w * h * BytesPerPixel;
        if (textureRawData.dataSize < needed)
        {
            reason = $"{textureRawData.dataSize} texture bytes, {needed} needed for {w} x {h}";
            return false;
        }
        int clips = anim.framesPerClipList?.Length ?? 0;
        if ((anim.namePerClipList?.Length ?? 0) < clips || (anim.lenghtPerClipList?.Length ?? 0) < clips
            || (anim.fpsPerClipList?.Length ?? 0) < clips || (anim.wrapModePerClipList?.Length ?? 0) < clips
            || (anim.pixelSegmentPerClipList?.Length ?? 0) < clips || (anim.indiDiffPerClipList?.Length ?? 0) < clips)
        {
            reason = "a per-clip list is shorter than the frame list";
            return false;
        }
        long frames = 0;
        for (int c = 0; c < clips; c++)
        {
            if (anim.framesPerClipList![c] < 0)
            {
                reason = $"clip {c} has a negative frame count";
                return false;
            }
            frames += anim.framesPerClipList[c];
        }
        long pixels = 3L * (anim.bones?.Length ?? 0) * frames;
        if (pixels > (long)w * h)
        {
            reason = $"{pixels} pixels of bone data do not fit a {w} x {h} texture";
            return false;
        }
        return true;
    }

    /// <summary>The bone texture of an animation: RGBA half floats, no mips, linear, point filtered, filled with the
    /// bytes as they are and no longer readable. Null when either argument is missing; null with a logged error when
    /// the bytes do not match the animation.</summary>
    public static Texture2D? CreateTexture2D(TextAsset? textureRawData, GPUSkinningAnimation? anim)
    {
        if (textureRawData == null || anim == null)
            return null;
        if (!IsConsistent(textureRawData, anim, out string reason))
        {
            Debug.LogError($"GPUSkinningUtil.CreateTexture2D: animation \"{anim.name}\" refused: {reason}.");
            return null;
        }
        var texture = new Texture2D(anim.textureWidth, anim.textureHeight, TextureFormat.RGBAHalf, false, true)
        {
            name = TextureName,
            filterMode = FilterMode.Point,
        };
        byte[] bytes = textureRawData.bytes;
        if (bytes.Length > anim.textureWidth * anim.textureHeight * BytesPerPixel)
            Array.Resize(ref bytes, anim.textureWidth * anim.textureHeight * BytesPerPixel);
        texture.LoadRawTextureData(bytes);
        texture.Apply(false, true);
        return texture;
    }

    /// <summary>The clips of an animation rebuilt from the texture bytes; an empty array, with a logged error, when
    /// the bytes do not match the animation.</summary>
    public static GPUSkinningClip[] GetClipDataFromAnimRaw(TextAsset? textureRawData, GPUSkinningAnimation? anim)
    {
        if (!IsConsistent(textureRawData, anim, out string reason))
        {
            Debug.LogError($"GPUSkinningUtil.GetClipDataFromAnimRaw: animation \"{anim?.name}\" refused: {reason}.");
            return Array.Empty<GPUSkinningClip>();
        }
        byte[] bytes = textureRawData!.bytes;
        int pixelCount = anim!.textureWidth * anim.textureHeight;
        var pixels = new Vector4[pixelCount];
        for (int k = 0; k < pixelCount; k++)
        {
            int o = k * BytesPerPixel;
            pixels[k] = new Vector4(Half(bytes, o), Half(bytes, o + 2), Half(bytes, o + 4), Half(bytes, o + 6));
        }
        List<List<Matrix4x4[]>> matrices = ConvertColors2Matrices(pixels, anim.bones.Length, anim.framesPerClipList);
        var clips = new GPUSkinningClip[anim.framesPerClipList.Length];
        for (int c = 0; c < clips.Length; c++)
        {
            var clip = new GPUSkinningClip
            {
                name = anim.namePerClipList[c] ?? "",
                length = anim.lenghtPerClipList[c],
                fps = anim.fpsPerClipList[c],
                wrapMode = anim.wrapModePerClipList[c],
                pixelSegmentation = anim.pixelSegmentPerClipList[c],
                individualDifferenceEnabled = anim.indiDiffPerClipList[c],
            };
            clip.events = (anim.clipEvtList ?? Array.Empty<GPUSkinningAnimEvent>())
                .Where(e => e != null && string.Equals(e.animClipName, clip.name, StringComparison.Ordinal)).ToArray();
            clip.frames = matrices[c].Select(m => new GPUSkinningFrame
            {
                matrices = m,
                rootMotionDeltaPositionQ = Quaternion.identity,
                rootMotionDeltaPositionL = 1f,
                rootMotionDeltaRotation = Quaternion.identity,
            }).ToArray();
            clips[c] = clip;
        }
        anim.clips = clips;
        return clips;
    }

    /// <summary>Decodes pixels into one list per clip of per-frame bone matrices, with one pixel cursor running on
    /// across all clips. Frames the pixels do not cover come out as identity matrices.</summary>
    public static List<List<Matrix4x4[]>> ConvertColors2Matrices(Vector4[] pixels, int boneCount, int[] framesPerClip)
    {
        var result = new List<List<Matrix4x4[]>>();
        int k = 0;
        foreach (int frames in framesPerClip ?? Array.Empty<int>())
        {
            var clip = new List<Matrix4x4[]>();
            for (int f = 0; f < frames; f++)
            {
                var bones = new Matrix4x4[Math.Max(0, boneCount)];
                for (int b = 0; b < bones.Length; b++, k += 3)
                {
                    if (k + 2 >= pixels.Length)
                    {
                        bones[b] = Matrix4x4.identity;
                        continue;
                    }
                    var m = new Matrix4x4();
                    m.SetRow(0, pixels[k]);
                    m.SetRow(1, pixels[k + 1]);
                    m.SetRow(2, pixels[k + 2]);
                    m.SetRow(3, new Vector4(0f, 0f, 0f, 1f));
                    bones[b] = m;
                }
                clip.Add(bones);
            }
            result.Add(clip);
        }
        return result;
    }

    /// <summary>The frame at a normalized time: clamp01(t) × (length × fps − 1), truncated; 0 without a clip.</summary>
    public static int NormalizeTimeToFrameIndex(GPUSkinningClip? clip, float normalizedTime)
    {
        if (clip == null)
            return 0;
        return (int)(Mathf.Clamp01(normalizedTime) * (clip.length * clip.fps - 1f));
    }

    /// <summary>The normalized time of a frame: clamp(frame, 0, n) / n with n = (int)(fps × length) − 1; 0 without
    /// a clip and for clips of one frame or less.</summary>
    public static float FrameIndexToNormalizedTime(GPUSkinningClip? clip, int frameIndex)
    {
        if (clip == null)
            return 0f;
        int n = (int)(clip.fps * clip.length) - 1;
        if (n <= 0)
            return 0f;
        return Math.Clamp(frameIndex, 0, n) / (float)n;
    }

    /// <summary>The MD5 of the text's UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    public static string MD5(string? text) =>
        Convert.ToHexStringLower(System.Security.Cryptography.MD5.HashData(Encoding.UTF8.GetBytes(text ?? "")));

    /// <summary>The skeleton from the root bone down, one bone name a line, four spaces more per level; null
    /// without an animation or bones.</summary>
    public static string? BonesHierarchyTree(GPUSkinningAnimation? anim)
    {
        if (anim?.bones == null || anim.rootBoneIndex < 0 || anim.rootBoneIndex >= anim.bones.Length)
            return null;
        var text = new StringBuilder();
        var seen = new HashSet<int>();
        AppendTree(anim.bones, anim.rootBoneIndex, "", text, seen);
        return text.ToString();
    }

    private static void AppendTree(GPUSkinningBone[] bones, int index, string indent, StringBuilder text, HashSet<int> seen)
    {
        if (index < 0 || index >= bones.Length || !seen.Add(index))
            return;
        GPUSkinningBone bone = bones[index];
        text.Append(indent).Append(bone.name).Append('\n');
        foreach (int child in bone.childrenBonesIndices ?? Array.Empty<int>())
            AppendTree(bones, child, indent + "    ", text, seen);
    }

    /// <summary>The names from the top ancestor down to the bone, joined by "/"; null when the bones are missing or
    /// the index is outside them.</summary>
    public static string? BoneHierarchyPath(GPUSkinningBone[]? bones, int boneIndex) =>
        bones == null ? null : Path(bones.Length, boneIndex, i => bones[i].name, i => bones[i].parentBoneIndex);

    public static string? BoneHierarchyPath(GPUSkinningBoneGUI[]? bones, int boneIndex) =>
        bones == null ? null : Path(bones.Length, boneIndex, i => bones[i].name, i => bones[i].parentBoneIndex);

    public static string? BoneHierarchyPath(GPUSkinningAnimation? anim, int boneIndex) =>
        BoneHierarchyPath(anim?.bones, boneIndex);

    private static string? Path(int count, int boneIndex, Func<int, string> name, Func<int, int> parent)
    {
        if (boneIndex < 0 || boneIndex >= count)
            return null;
        var names = new List<string>();
        for (int i = boneIndex; i >= 0 && i < count && names.Count <= count; i = parent(i))
            names.Add(name(i));
        names.Reverse();
        return string.Join("/", names);
    }

    private static float Half(byte[] bytes, int offset) =>
        (float)BinaryPrimitives.ReadHalfLittleEndian(bytes.AsSpan(offset, 2));
}
