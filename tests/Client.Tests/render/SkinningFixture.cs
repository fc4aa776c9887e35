using System.Buffers.Binary;
using Client.Tests.Core;
using Engine;

namespace Client.Tests.Render;

/// <summary>
/// A clean engine and skinning manager with a frame counter the test moves, a shader bundle that loads at once or
/// when the test says, and baked animations built in code: one bone whose matrix in frame f is a translation by
/// (f, 0, 0), clips "idle" (loop), "attack" (once) and "run" (loop with individual difference), 1 s at 30 fps.
/// </summary>
public sealed class SkinningFixture : IDisposable
{
    private readonly List<LoadAssetCallback> _pendingLoads = new();

    public SkinningFixture(bool deferredShader = false)
    {
        ClientTestEnvironment.ResetAll();
        Services.FrameCount = () => Frame;
        GPUSkinningPlayer.Rng = new Random(7);
        Services.LoadShaderBundle = (path, cb) =>
        {
            ShaderLoads.Add(path);
            if (deferredShader)
                _pendingLoads.Add(cb);
            else
                cb(null);
        };
        Manager = GPUSkinningPlayerMonoManager.Instance!;
        Material = new Material(Shader.Find("Engine/Color"));
        Mesh = new Mesh { vertices = [Vector3.zero, Vector3.right, Vector3.up], triangles = [0, 1, 2] };
    }

    public int Frame { get; set; }
    public List<string> ShaderLoads { get; } = new();
    public GPUSkinningPlayerMonoManager Manager { get; }
    public Material Material { get; }
    public Mesh Mesh { get; }

    public static readonly (string Name, GPUSkinningWrapMode Mode, bool IndiDiff)[] DefaultClips =
        [("idle", GPUSkinningWrapMode.Loop, false), ("attack", GPUSkinningWrapMode.Once, false), ("run", GPUSkinningWrapMode.Loop, true)];

    /// <summary>Completes the deferred shader load.</summary>
    public void FinishShaderLoad()
    {
        foreach (LoadAssetCallback cb in _pendingLoads.ToArray())
            cb(null);
        _pendingLoads.Clear();
    }

    public static (GPUSkinningAnimation Anim, TextAsset Raw) Animation(string guid, string name,
        (string Name, GPUSkinningWrapMode Mode, bool IndiDiff)[]? clips = null, int frames = 30, GPUSkinningAnimEvent[]? events = null)
    {
        clips ??= DefaultClips;
        int total = clips.Length * frames;
        int pixels = 3 * total;
        int width = 16, height = (pixels + width - 1) / width;
        var bytes = new byte[width * height * 8];
        for (int f = 0; f < total; f++)
        {
            WriteRow(bytes, 3 * f, 1, 0, 0, f % frames);
            WriteRow(bytes, 3 * f + 1, 0, 1, 0, 0);
            WriteRow(bytes, 3 * f + 2, 0, 0, 1, 0);
        }
        var anim = new GPUSkinningAnimation
        {
            guid = guid, name = name, textureWidth = width, textureHeight = height,
            bones = [new GPUSkinningBone { name = "root", guid = "b0" }],
            framesPerClipList = clips.Select(_ => frames).ToArray(),
            namePerClipList = clips.Select(c => c.Name).ToArray(),
            lenghtPerClipList = clips.Select(_ => frames / 30f).ToArray(),
            fpsPerClipList = clips.Select(_ => 30).ToArray(),
            wrapModePerClipList = clips.Select(c => c.Mode).ToArray(),
            pixelSegmentPerClipList = clips.Select((_, i) => 3 * frames * i).ToArray(),
            indiDiffPerClipList = clips.Select(c => c.IndiDiff).ToArray(),
            clipEvtList = events ?? [],
        };
        return (anim, new TextAsset(bytes));
    }

    public static void WriteRow(byte[] bytes, int pixel, float r, float g, float b, float a)
    {
        float[] v = [r, g, b, a];
        for (int i = 0; i < 4; i++)
            BinaryPrimitives.WriteHalfLittleEndian(bytes.AsSpan(pixel * 8 + 2 * i, 2), (Half)v[i]);
    }

    /// <summary>A character of the animation, built as a template-made character is (inputs set, then Init).</summary>
    public GPUSkinningPlayerMono Character(string name, GPUSkinningAnimation anim, TextAsset raw, int defaultClip = 0, TextAsset? blend = null)
    {
        var go = new GameObject(name);
        var mono = go.AddComponent<GPUSkinningPlayerMono>();
        mono.anim = anim;
        mono.mesh = Mesh;
        mono.mtrl = Material;
        mono.textureRawData = raw;
        mono.defaultPlayingClipIndex = defaultClip;
        mono.motionBlendFile = blend;
        mono.Init();
        return mono;
    }

    /// <summary>Advances one package by one frame of <paramref name="dt"/> seconds.</summary>
    public void Advance(GPUSkinningPlayerResources res, float dt)
    {
        Frame++;
        res.UpdateInstanceTimer(dt);
    }

    public void Dispose()
    {
        Services.FrameCount = () => Time.frameCount;
        GPUSkinningPlayer.Rng = new Random();
        ClientTestEnvironment.ResetAll();
    }
}
