using Engine;

namespace Client.Tests.Render;

/// <summary>
/// A tiny skinned character for pixel tests: two bones, clip "a" (3 frames) and clip "b" (2 frames), both looping at
/// 30 fps, in a bone texture 7 pixels wide (so frames wrap across texture rows). The mesh is one small quad of
/// half-size 0.05 around (0.25, 0, 0), fully weighted to bone 1. Every bone matrix not set by the test moves the
/// quad far off screen, so only the addressed texels can put it in view. The material draws it plain white.
/// </summary>
public sealed class SkinnedQuadRig
{
    public const int Width = 7;
    public static readonly Vector3 QuadCentre = new(0.25f, 0f, 0f);
    public static readonly int[] Frames = [3, 2];

    private readonly Dictionary<(int Clip, int Frame, int Bone), Matrix4x4> _set = new();

    /// <summary>A translation by (x, y, 0).</summary>
    public static Matrix4x4 Move(float x, float y)
    {
        Matrix4x4 m = Matrix4x4.identity;
        m.m03 = x;
        m.m13 = y;
        return m;
    }

    /// <summary>Sets the matrix of a bone in one frame of a clip.</summary>
    public SkinnedQuadRig Set(int clip, int frame, int bone, Matrix4x4 m)
    {
        _set[(clip, frame, bone)] = m;
        return this;
    }

    /// <summary>Sets the matrix of bone 1 in every frame of a clip.</summary>
    public SkinnedQuadRig SetClip(int clip, Matrix4x4 m)
    {
        for (int f = 0; f < Frames[clip]; f++)
            Set(clip, f, 1, m);
        return this;
    }

    public (GPUSkinningAnimation Anim, TextAsset Raw) Build()
    {
        int total = Frames.Sum();
        int height = (3 * 2 * total + Width - 1) / Width;
        var bytes = new byte[Width * height * 8];
        int k = 0;
        for (int c = 0; c < Frames.Length; c++)
            for (int f = 0; f < Frames[c]; f++)
                for (int b = 0; b < 2; b++)
                {
                    Matrix4x4 m = _set.TryGetValue((c, f, b), out Matrix4x4 v) ? v : Move(9f, 9f);
                    for (int row = 0; row < 3; row++, k++)
                        SkinningFixture.WriteRow(bytes, k, m[row, 0], m[row, 1], m[row, 2], m[row, 3]);
                }
        var anim = new GPUSkinningAnimation
        {
            guid = "pixel-rig", name = "pixel_gs", textureWidth = Width, textureHeight = height,
            bones = [new GPUSkinningBone { name = "root", guid = "b0" }, new GPUSkinningBone { name = "quad", guid = "b1", parentBoneIndex = 0 }],
            framesPerClipList = Frames,
            namePerClipList = ["a", "b"],
            lenghtPerClipList = Frames.Select(n => n / 30f).ToArray(),
            fpsPerClipList = [30, 30],
            wrapModePerClipList = [GPUSkinningWrapMode.Loop, GPUSkinningWrapMode.Loop],
            pixelSegmentPerClipList = [0, 3 * 2 * Frames[0]],
            indiDiffPerClipList = [false, false],
            clipEvtList = [],
        };
        return (anim, new TextAsset(bytes));
    }

    public static Mesh QuadMesh()
    {
        Mesh quad = Primitives.GetMesh(PrimitiveType.Quad);
        var mesh = new Mesh
        {
            vertices = quad.vertices.Select(v => v * 0.1f + QuadCentre).ToArray(),
            uv = quad.uv,
            triangles = quad.triangles,
        };
        mesh.boneWeights = Enumerable.Repeat(new BoneWeight { boneIndex0 = 1, weight0 = 1f }, mesh.vertexCount).ToArray();
        return mesh;
    }

    /// <summary>The skinning shader of the shader bundle on a material that draws white (full ambient, white tint).</summary>
    public static Material WhiteMaterial()
    {
        Shader? shader = Shader.Create(SkinningShaderTests.Source());
        Assert.NotNull(shader);
        var m = new Material(shader!);
        m.SetFloat("_Ambient", 1f);
        return m;
    }
}
