/*
 * Turns a character's JSON source into the pieces that CharacterBaker packs. Parse comes first: it
 * reads the plain file classes, checks them and fills a rig whose bones are known by list index.
 * Bake then samples the clips into skinning matrices, and its result goes to AnimationJson, which
 * records where each clip starts in the texture. MeshJson and MaterialJson need only the parsed
 * rig. Bad input surfaces as JsonException or FormatException, which CharacterBaker turns into
 * build errors.
 */
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Engine;

namespace Content;

/// <summary>The source of one baked character: bones with pivots and boxes, clips of Euler keys, the colour.</summary>
public sealed class CharacterRig
{
    public string Guid = "";
    public int TextureWidth = 64;
    public Color Color = Color.white;
    public List<RigBone> Bones = new();
    public List<RigClip> Clips = new();

    /// <summary>
    /// The file classes keep their data in fields, which the serializer skips without
    /// IncludeFields. The nullable check covers the fields themselves but not array elements or
    /// dictionary values, hence Present.
    /// </summary>
    private static readonly JsonSerializerOptions s_options = new()
    {
        IncludeFields = true,
        NumberHandling = JsonNumberHandling.Strict,
        RespectNullableAnnotations = true,
    };

    /// <summary>Reads the source; a value of the wrong kind or a missing key is an error naming its place.</summary>
    public static CharacterRig Parse(string json)
    {
        CharacterRigFile file;
        try
        {
            file = JsonSerializer.Deserialize<CharacterRigFile>(json, s_options) ?? throw new FormatException("the file holds no character");
        }
        catch (JsonException e) when (e.Path is { Length: > 2 } path && !e.Message.Contains(path))
        {
            // RigKeyConverter's messages do not say where they arose, so the path goes in front
            // without its leading "$.", as in 'clips[0].keys'.
            throw new JsonException($"'{path[2..]}': {e.Message}", e);
        }
        var rig = new CharacterRig { Guid = file.guid ?? "", TextureWidth = file.textureWidth };
        if (file.color != null)
        {
            if (file.color.Length is < 3 or > 4)
                throw new FormatException("the color needs three or four numbers");
            float[] v = file.color;
            rig.Color = new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f);
        }
        foreach (RigBoneFile b in Present(file.bones, "bones"))
        {
            // The parent lookup runs before this bone is added, so a bone naming itself or a later
            // one gets -1 and is refused below. Bake relies on parents coming first.
            rig.Bones.Add(new RigBone
            {
                Name = b.name ?? "",
                Parent = b.parent == null ? -1 : rig.Bones.FindIndex(x => x.Name == b.parent),
                Pivot = Vec(b.pivot),
                BoxCenter = Vec(b.box.center),
                BoxSize = Vec(b.box.size),
                Exposed = b.exposed,
            });
            if (b.parent != null && rig.Bones[^1].Parent < 0)
                throw new FormatException($"bone '{rig.Bones[^1].Name}': the parent '{b.parent}' must come before it");
        }
        foreach (RigClipFile cl in Present(file.clips, "clips"))
        {
            var clip = new RigClip
            {
                Name = cl.name ?? "",
                Fps = cl.fps,
                Length = cl.length,
                Wrap = cl.wrap ?? "Loop",
                IndividualDifference = cl.individualDifference,
            };
            if (clip.Fps <= 0 || clip.Length <= 0f || clip.Wrap is not ("Loop" or "Once"))
                throw new FormatException($"clip '{clip.Name}' needs fps > 0, length > 0 and wrap Loop or Once");
            foreach ((string boneName, RigKeyFile[] keys) in cl.keys ?? new())
            {
                int bone = rig.Bones.FindIndex(x => x.Name == boneName);
                if (bone < 0) throw new FormatException($"clip '{clip.Name}' keys the unknown bone '{boneName}'");
                // RigClip.Euler takes the first key at or after a time, so keys must ascend. The
                // sort is stable: keys with equal times stay in file order.
                clip.Keys[bone] = Present(keys, $"clip '{clip.Name}' keys of '{boneName}'").Select(k => (k.Time, Vec(k.Euler))).OrderBy(e => e.Item1).ToList();
            }
            foreach (RigEventFile e in Present(cl.events ?? [], $"clip '{clip.Name}' events"))
                clip.Events.Add((e.frame, e.id));
            rig.Clips.Add(clip);
        }
        if (rig.Bones.Count == 0 || rig.Clips.Count == 0)
            throw new FormatException("a character needs bones and clips");
        return rig;
    }

    /// <summary>
    /// Truncates, but gives at least one frame: 1 s at 30 fps makes 30, while 0.01 s makes 0.3, cut
    /// to 0 and raised to 1.
    /// </summary>
    public int Frames(RigClip c) => Math.Max(1, (int)(c.Length * c.Fps));

    /// <summary>The skinning matrices of every frame of every clip and the texture bytes holding them.</summary>
    public BakedTexture Bake()
    {
        int totalFrames = Clips.Sum(Frames);
        int pixels = 3 * Bones.Count * totalFrames;
        // Rounds up to whole rows: 2 bones over 30 frames take 180 pixels, and (180 + 63) / 64
        // gives 3 rows at width 64. The 12 pixels left over stay zero.
        int height = (pixels + TextureWidth - 1) / TextureWidth;
        var bytes = new byte[TextureWidth * height * 8];
        int k = 0;
        var segments = new List<int>();
        foreach (RigClip clip in Clips)
        {
            // k counts pixels across all clips without padding, so after a first clip of 180
            // pixels the next one starts at 180.
            segments.Add(k);
            for (int f = 0; f < Frames(clip); f++)
            {
                var world = new Matrix4x4[Bones.Count];
                for (int b = 0; b < Bones.Count; b++)
                {
                    RigBone bone = Bones[b];
                    // Pivots are in character space, so the local translation is a difference: a
                    // parent at y 1 and a child at y 1.5 give 0.5.
                    Vector3 offset = bone.Parent < 0 ? bone.Pivot : bone.Pivot - Bones[bone.Parent].Pivot;
                    Matrix4x4 local = Matrix4x4.TRS(offset, Quaternion.Euler(clip.Euler(b, f / (float)clip.Fps)), Vector3.one);
                    world[b] = bone.Parent < 0 ? local : world[bone.Parent] * local;
                }
                for (int b = 0; b < Bones.Count; b++)
                {
                    // Shifts a vertex so that the pivot is the origin before posing it. With all
                    // angles zero, world is a pure shift to the pivot and this product is the
                    // identity, leaving the mesh unmoved.
                    Matrix4x4 skin = world[b] * Matrix4x4.TRS(-Bones[b].Pivot, Quaternion.identity, Vector3.one);
                    // The fourth row is 0, 0, 0, 1 for these matrices and is not stored. A pixel
                    // is four 2-byte halves, so k = 2 and col = 1 land at byte 18.
                    for (int row = 0; row < 3; row++, k++)
                        for (int col = 0; col < 4; col++)
                            BinaryPrimitives.WriteHalfLittleEndian(bytes.AsSpan(k * 8 + col * 2), (Half)skin[row, col]);
                }
            }
        }
        return new BakedTexture(bytes, TextureWidth, height, segments);
    }

    public string AnimationJson(string name, BakedTexture t)
    {
        // Entry i of each PerClip list describes clip i, so the lists must share the order of
        // Clips, and t must come from Bake on this same rig. Root index 0 holds because the first
        // bone cannot have a parent. The bindpose is the shift by minus the pivot that Bake also
        // applies.
        var o = new Dictionary<string, object>
        {
            ["guid"] = Guid, ["name"] = name, ["rootBoneIndex"] = 0,
            ["textureWidth"] = t.Width, ["textureHeight"] = t.Height,
            ["bones"] = Bones.Select((b, i) => new Dictionary<string, object>
            {
                ["name"] = b.Name, ["guid"] = Guid + "/" + b.Name, ["parentBoneIndex"] = b.Parent,
                ["childrenBonesIndices"] = Enumerable.Range(0, Bones.Count).Where(c => Bones[c].Parent == i).ToArray(),
                ["isExposed"] = b.Exposed,
                ["bindpose"] = new float[] { 1, 0, 0, -b.Pivot.x, 0, 1, 0, -b.Pivot.y, 0, 0, 1, -b.Pivot.z, 0, 0, 0, 1 },
            }).ToArray(),
            ["framesPerClipList"] = Clips.Select(Frames).ToArray(),
            ["namePerClipList"] = Clips.Select(c => c.Name).ToArray(),
            ["lenghtPerClipList"] = Clips.Select(c => c.Length).ToArray(),
            ["fpsPerClipList"] = Clips.Select(c => c.Fps).ToArray(),
            ["wrapModePerClipList"] = Clips.Select(c => c.Wrap).ToArray(),
            ["pixelSegmentPerClipList"] = t.Segments.ToArray(),
            ["indiDiffPerClipList"] = Clips.Select(c => c.IndividualDifference).ToArray(),
            ["clipEvtList"] = Clips.SelectMany(c => c.Events.Select(e => new Dictionary<string, object>
                { ["animClipName"] = c.Name, ["frameIndex"] = e.Frame, ["eventId"] = e.Id })).ToArray(),
        };
        return JsonSerializer.Serialize(o);
    }

    /// <summary>A box of 24 vertices (four per face, flat normals) for every bone, weighted fully to it.</summary>
    public string MeshJson()
    {
        var v = new List<float>(); var n = new List<float>(); var uv = new List<float>();
        var bi = new List<float>(); var bw = new List<float>(); var tris = new List<int>();
        Vector3[] axes = { Vector3.right, Vector3.left, Vector3.up, Vector3.down, Vector3.forward, Vector3.back };
        for (int b = 0; b < Bones.Count; b++)
        {
            Vector3 c = Bones[b].BoxCenter, h = Bones[b].BoxSize * 0.5f;
            foreach (Vector3 normal in axes)
            {
                // u must not be parallel to the normal, or the cross product would be zero and the
                // face would collapse to a line.
                Vector3 u = Mathf.Abs(normal.y) > 0.5f ? Vector3.right : Vector3.up;
                Vector3 w = Vector3.Cross(normal, u);
                int start = v.Count / 3;
                foreach (var (su, sw) in new[] { (-1f, -1f), (-1f, 1f), (1f, 1f), (1f, -1f) })
                {
                    // normal, u and w lie on different axes, so their sum has 1 or -1 in each
                    // component, and Scale makes it a corner: (1, -1, -1) with size (2, 4, 6) at
                    // the origin gives (1, -2, -3).
                    Vector3 p = c + Vector3.Scale(normal + u * su + w * sw, h);
                    v.AddRange(new[] { p.x, p.y, p.z });
                    n.AddRange(new[] { normal.x, normal.y, normal.z });
                    uv.AddRange(new[] { (su + 1f) * 0.5f, (sw + 1f) * 0.5f });
                    // Four slots per vertex; the last three carry weight 0, so their index 0 does
                    // not tie the vertex to the first bone.
                    bi.AddRange(new float[] { b, 0, 0, 0 });
                    bw.AddRange(new float[] { 1, 0, 0, 0 });
                }
                tris.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
            }
        }
        return JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["vertices"] = v, ["normals"] = n, ["uv"] = uv, ["boneIndices"] = bi, ["boneWeights"] = bw, ["triangles"] = tris,
        });
    }

    public string MaterialJson() => JsonSerializer.Serialize(new Dictionary<string, object>
    {
        ["shader"] = "GPUSkinning/Unlit",
        ["keywords"] = new[] { "ROOTOFF_BLENDON_CROSSFADEROOTOFF" },
        ["properties"] = new Dictionary<string, object> { ["_TintColor"] = new[] { Color.r, Color.g, Color.b, Color.a } },
    });

    /// <summary>The entries of a list of the file, none of which may be null.</summary>
    private static T[] Present<T>(T[]? list, string where) where T : class =>
        list == null ? throw new FormatException($"{where}: expected a list")
        : Array.IndexOf(list, null) is int i and >= 0 ? throw new FormatException($"{where}[{i}]: expected a value, not null")
        : list;

    /// <summary>
    /// v is not null here: the options refuse null for pivots and boxes, and RigKeyConverter
    /// insists on an array.
    /// </summary>
    private static Vector3 Vec(float[] v)
    {
        if (v.Length != 3) throw new FormatException("a vector needs three numbers");
        return new Vector3(v[0], v[1], v[2]);
    }
}
