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
            pixels[k] = Pixel(bytes, k);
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

    /// <summary>
    /// A box in the character's own space holding every vertex of <paramref name="mesh"/> as the skinning shader places
    /// it in any frame of any clip of <paramref name="anim"/> (the frames 0 to the last of each clip, read from the
    /// bone texture bytes where the shader reads them), cross-fades included. A skinned vertex is a weighted mean of
    /// its bones' matrices applied to it, so it lies inside the box of those matrices applied to the box of the
    /// vertices each bone moves: the box here is that box over every bone and frame. Null when the data gives no such
    /// bound: bytes that do not match the animation, a vertex without bone weights, a negative weight, a bone outside
    /// the skeleton, a frame outside the texture or a value that is not finite.
    /// </summary>
    public static Bounds? SkinnedBounds(TextAsset? textureRawData, GPUSkinningAnimation? anim, Mesh? mesh)
    {
        if (mesh == null || anim?.clips == null || !IsConsistent(textureRawData, anim, out _))
            return null;
        Vector3[] vertices = mesh.VertexData;
        BoneWeight[] weights = mesh.BoneWeightData;
        int boneCount = anim.bones.Length;
        if (vertices.Length == 0 || weights.Length != vertices.Length || boneCount == 0)
            return null;
        // The box of the vertices each bone moves.
        var lo = new Vector3[boneCount];
        var hi = new Vector3[boneCount];
        var used = new bool[boneCount];
        for (int v = 0; v < vertices.Length; v++)
        {
            BoneWeight w = weights[v];
            Vector3 p = vertices[v];
            if (!Finite(p) || !AddInfluence(w.boneIndex0, w.weight0, p, lo, hi, used) || !AddInfluence(w.boneIndex1, w.weight1, p, lo, hi, used)
                || !AddInfluence(w.boneIndex2, w.weight2, p, lo, hi, used) || !AddInfluence(w.boneIndex3, w.weight3, p, lo, hi, used)
                || !(w.weight0 + w.weight1 + w.weight2 + w.weight3 > 0f))
                return null;
        }
        byte[] bytes = textureRawData!.bytes;
        long pixelCount = (long)anim.textureWidth * anim.textureHeight;
        int perFrame = 3 * boneCount;
        var min = new Vector3(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);
        foreach (GPUSkinningClip clip in anim.clips)
        {
            if (clip == null)
                continue;
            int frames = Math.Max(clip.FrameCount, 1);
            long first = clip.pixelSegmentation;
            if (first < 0 || first + (long)frames * perFrame > pixelCount)
                return null;
            for (int f = 0; f < frames; f++)
            {
                for (int b = 0; b < boneCount; b++)
                {
                    if (!used[b])
                        continue;
                    long k = first + (long)f * perFrame + 3L * b;
                    Vector4 r0 = Pixel(bytes, k), r1 = Pixel(bytes, k + 1), r2 = Pixel(bytes, k + 2);
                    // The box of the bone's matrix applied to its vertices' box: centre moved, half sizes through |M|.
                    Vector3 c = (lo[b] + hi[b]) * 0.5f, e = (hi[b] - lo[b]) * 0.5f;
                    var centre = new Vector3(Row(r0, c), Row(r1, c), Row(r2, c));
                    var half = new Vector3(AbsRow(r0, e), AbsRow(r1, e), AbsRow(r2, e));
                    if (!Finite(centre) || !Finite(half))
                        return null;
                    min = Vector3.Min(min, centre - half);
                    max = Vector3.Max(max, centre + half);
                }
            }
        }
        if (!Finite(min) || !Finite(max))
            return null;
        // A margin for the rounding of the shader's arithmetic.
        Vector3 pad = (max - min) * 1e-3f + new Vector3(1e-3f, 1e-3f, 1e-3f);
        min -= pad;
        max += pad;
        // A box that spans more than a float holds has no centre: no box.
        if (!Finite(min) || !Finite(max) || !Finite(max - min))
            return null;
        var box = new Bounds();
        box.SetMinMax(min, max);
        return box;
    }

    private static bool AddInfluence(int bone, float weight, Vector3 p, Vector3[] lo, Vector3[] hi, bool[] used)
    {
        if (weight == 0f)
            return true;
        if (!(weight > 0f) || float.IsInfinity(weight) || bone < 0 || bone >= lo.Length)
            return false;
        lo[bone] = used[bone] ? Vector3.Min(lo[bone], p) : p;
        hi[bone] = used[bone] ? Vector3.Max(hi[bone], p) : p;
        used[bone] = true;
        return true;
    }

    private static Vector4 Pixel(byte[] bytes, long k)
    {
        int o = checked((int)(k * BytesPerPixel));
        return new Vector4(Half(bytes, o), Half(bytes, o + 2), Half(bytes, o + 4), Half(bytes, o + 6));
    }

    private static float Row(Vector4 r, Vector3 p) => r.x * p.x + r.y * p.y + r.z * p.z + r.w;

    private static float AbsRow(Vector4 r, Vector3 e) => Math.Abs(r.x) * e.x + Math.Abs(r.y) * e.y + Math.Abs(r.z) * e.z;

    private static bool Finite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);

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
