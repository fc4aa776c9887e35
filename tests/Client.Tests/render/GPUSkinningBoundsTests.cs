using Engine;

namespace Client.Tests.Render;

/// <summary>
/// The box a package's characters stay inside over every frame of every clip, and the cameras leaving out the
/// characters whose box lies outside their view.
/// </summary>
public sealed class GPUSkinningBoundsTests : IDisposable
{
    private readonly SkinningFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    /// <summary>
    /// Three bones turned, scaled and moved differently in every frame of two clips laid out with a gap between them,
    /// and a mesh whose vertices mix up to four bones (some weights zero, weights not summing to 1): every vertex
    /// skinned as the shader does, in every frame and in cross-fades between frames of the two clips, lies in the box.
    /// </summary>
    [Fact]
    public void The_box_holds_every_skinned_vertex_of_every_frame_and_cross_fade()
    {
        var rng = new Random(11);
        int[] frames = [4, 3];
        var poses = new Matrix4x4[frames.Length][][];
        for (int c = 0; c < frames.Length; c++)
        {
            poses[c] = new Matrix4x4[frames[c]][];
            for (int f = 0; f < frames[c]; f++)
                poses[c][f] = Enumerable.Range(0, 3).Select(_ => Matrix4x4.TRS(
                    new Vector3(Next(rng, 3f), Next(rng, 3f), Next(rng, 3f)),
                    Quaternion.Euler(Next(rng, 180f), Next(rng, 180f), Next(rng, 180f)),
                    new Vector3(1f + Next(rng, 0.5f), 1f + Next(rng, 0.5f), 1f + Next(rng, 0.5f)))).ToArray();
        }
        (GPUSkinningAnimation anim, TextAsset raw) = Bake(poses, gapPixels: 5);
        Mesh mesh = WeightedMesh(rng, 40);

        Bounds? box = GPUSkinningUtil.SkinnedBounds(raw, anim, mesh);

        Assert.NotNull(box);
        Vector3[] vertices = mesh.vertices;
        BoneWeight[] weights = mesh.boneWeights;
        var skinned = new List<Vector3>();
        for (int v = 0; v < vertices.Length; v++)
            for (int c = 0; c < frames.Length; c++)
                for (int f = 0; f < frames[c]; f++)
                {
                    Vector3 now = Skin(poses[c][f], weights[v], vertices[v]);
                    skinned.Add(now);
                    // Cross-fades from every frame of the other clip.
                    foreach (Matrix4x4[] left in poses[1 - c])
                        foreach (float t in new[] { 0.1f, 0.5f, 0.9f })
                            skinned.Add(Vector3.Lerp(Skin(left, weights[v], vertices[v]), now, t));
                }
        Vector3 min = box!.Value.min, max = box.Value.max;
        Assert.All(skinned, p => Assert.True(
            p.x >= min.x && p.y >= min.y && p.z >= min.z && p.x <= max.x && p.y <= max.y && p.z <= max.z,
            $"{p} outside {min} .. {max}"));
        // Not everything: the box stays near what the poses reach.
        Vector3 reach = skinned.Aggregate(Vector3.zero, (a, p) => Vector3.Max(a, new Vector3(Math.Abs(p.x), Math.Abs(p.y), Math.Abs(p.z))));
        Assert.True(box.Value.extents.magnitude < 3f * reach.magnitude, $"box {box} for a reach of {reach}");
    }

    /// <summary>Data that gives no bound leaves the package without a box (its characters are then all drawn).</summary>
    [Theory]
    [InlineData("no bone weights")]
    [InlineData("a negative weight")]
    [InlineData("a vertex without weight")]
    [InlineData("a bone outside the skeleton")]
    [InlineData("a clip running past the texture")]
    [InlineData("a matrix that is not finite")]
    [InlineData("a box wider than a float holds")]
    public void Data_that_gives_no_bound_gives_no_box(string fault)
    {
        Matrix4x4[][][] poses = [[[Matrix4x4.identity], [SkinnedQuadRig.Move(1f, 0f)]],
                                 [[Matrix4x4.Scale(new Vector3(1.1f, 1.1f, 1.1f))]]];
        (GPUSkinningAnimation anim, TextAsset raw) = Bake(poses, gapPixels: 0);
        Mesh mesh = CubeOnBone0();
        Assert.NotNull(GPUSkinningUtil.SkinnedBounds(raw, anim, mesh));
        BoneWeight[] w = mesh.boneWeights;
        switch (fault)
        {
            case "no bone weights": w = []; break;
            case "a negative weight": w[2] = new BoneWeight { boneIndex0 = 0, weight0 = 1.5f, boneIndex1 = 0, weight1 = -0.5f }; break;
            case "a vertex without weight": w[2] = default; break;
            case "a bone outside the skeleton": w[2] = new BoneWeight { boneIndex0 = 1, weight0 = 1f }; break;
            case "a clip running past the texture": anim.clips![0].length = 9f; break;
            case "a matrix that is not finite":
                byte[] bytes = raw.bytes;
                SkinningFixture.WriteRow(bytes, 3, 1f, 0f, float.PositiveInfinity, 0f);
                raw = new TextAsset(bytes);
                break;
            case "a box wider than a float holds":
                // Each bone's box and its turned box are finite; the two frames' union, with its margin, is not.
                mesh.vertices = mesh.vertices.Select(v => v * 3.2e38f).ToArray();
                break;
        }
        mesh.boneWeights = w;

        Assert.Null(GPUSkinningUtil.SkinnedBounds(raw, anim, mesh));
    }

    /// <summary>
    /// A camera leaves out a character whose box lies just outside its view and draws one whose box reaches into it,
    /// although that one's mesh in its bind pose lies outside the view (only a frame of its clip brings it in).
    /// The view spans y from -10 to 10; the clip lifts the unit cube by up to 6, so the boxes of the characters at
    /// -17.4 and 10.6 miss the view by 0.1.
    /// </summary>
    [Fact]
    public void A_camera_leaves_out_the_characters_whose_box_is_outside_its_view()
    {
        RecordingRenderDevice recorder = RenderSystem.Headless();
        var camGo = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 10f;
        camGo.transform.position = new Vector3(0f, 0f, -10f);
        Matrix4x4[][][] poses = [[[Matrix4x4.identity], [SkinnedQuadRig.Move(0f, 6f)]]];
        (GPUSkinningAnimation anim, TextAsset raw) = Bake(poses, gapPixels: 0);
        Shader culled = Shader.Create(BuiltinShaders.Source("Engine/Color")!.Replace("Engine/Color", "Tests/SkinnedBox")
            .Replace("InstanceBounds=Mesh", "InstanceBounds=Draw"))!;
        float[] heights = [-17.4f, -16f, 0f, 10.6f];
        var crowd = new List<GPUSkinningPlayerMono>();
        foreach (float y in heights)
        {
            var go = new GameObject("c" + y);
            go.transform.position = new Vector3(0f, y, 0f);
            var mono = go.AddComponent<GPUSkinningPlayerMono>();
            mono.anim = anim;
            mono.mesh = CubeOnBone0();
            mono.mtrl = new Material(culled);
            mono.textureRawData = raw;
            mono.Init();
            crowd.Add(mono);
        }
        GPUSkinningPlayerResources res = crowd[0].Player!.Resources;
        Assert.NotNull(res.SkinnedBounds);

        _fx.Frame++;
        _fx.Manager.Render();
        cam.Render();

        DrawCommand draw = Assert.Single(recorder.DrawsOf(cam));
        Assert.Equal(2, draw.InstanceCount);
        Assert.Equal([-16f, 0f], draw.Picks!.Take(draw.PickCount).Select(i => draw.Instances![i].m13));
    }

    private static float Next(Random rng, float range) => (float)(rng.NextDouble() * 2.0 - 1.0) * range;

    // The shader's skinning of one vertex: the weighted sum of its bones' matrices, divided by the weights' sum as
    // the projection does (the shader's w is that sum).
    private static Vector3 Skin(Matrix4x4[] bones, BoneWeight w, Vector3 v)
    {
        (int Bone, float Weight)[] parts = [(w.boneIndex0, w.weight0), (w.boneIndex1, w.weight1), (w.boneIndex2, w.weight2), (w.boneIndex3, w.weight3)];
        Vector3 sum = Vector3.zero;
        float total = 0f;
        foreach ((int bone, float weight) in parts)
        {
            if (weight == 0f)
                continue;
            sum += bones[bone].MultiplyPoint3x4(v) * weight;
            total += weight;
        }
        return sum / total;
    }

    // A bone texture of the poses, [clip][frame][bone], clips one after another with a gap of unused pixels between
    // them (filled with matrices far away, which no frame reads), as half floats like the baker writes.
    private static (GPUSkinningAnimation Anim, TextAsset Raw) Bake(Matrix4x4[][][] poses, int gapPixels)
    {
        int bones = poses[0][0].Length;
        int width = 8;
        var firsts = new int[poses.Length];
        int k = 0;
        for (int c = 0; c < poses.Length; c++)
        {
            firsts[c] = k;
            k += poses[c].Length * 3 * bones + gapPixels;
        }
        int height = (k + width - 1) / width;
        var bytes = new byte[width * height * 8];
        for (int p = 0; p < width * height; p++)
            SkinningFixture.WriteRow(bytes, p, 1f, 0f, 0f, 500f);
        for (int c = 0; c < poses.Length; c++)
            for (int f = 0; f < poses[c].Length; f++)
                for (int b = 0; b < bones; b++)
                    for (int row = 0; row < 3; row++)
                    {
                        Matrix4x4 m = poses[c][f][b];
                        SkinningFixture.WriteRow(bytes, firsts[c] + (f * bones + b) * 3 + row, m[row, 0], m[row, 1], m[row, 2], m[row, 3]);
                    }
        var anim = new GPUSkinningAnimation
        {
            guid = "bounds-" + Guid.NewGuid(), name = "bounds_gs", textureWidth = width, textureHeight = height,
            bones = Enumerable.Range(0, bones).Select(b => new GPUSkinningBone { name = "b" + b, guid = "g" + b }).ToArray(),
            framesPerClipList = poses.Select(p => p.Length).ToArray(),
            namePerClipList = poses.Select((_, i) => "clip" + i).ToArray(),
            lenghtPerClipList = poses.Select(p => p.Length / 30f).ToArray(),
            fpsPerClipList = poses.Select(_ => 30).ToArray(),
            wrapModePerClipList = poses.Select(_ => GPUSkinningWrapMode.Loop).ToArray(),
            pixelSegmentPerClipList = firsts,
            indiDiffPerClipList = poses.Select(_ => false).ToArray(),
            clipEvtList = [],
        };
        var raw = new TextAsset(bytes);
        GPUSkinningUtil.GetClipDataFromAnimRaw(raw, anim);
        return (anim, raw);
    }

    private static Mesh WeightedMesh(Random rng, int count)
    {
        var mesh = new Mesh
        {
            vertices = Enumerable.Range(0, count).Select(_ => new Vector3(Next(rng, 1f), Next(rng, 2f), Next(rng, 0.5f))).ToArray(),
            triangles = Enumerable.Range(0, count / 3 * 3).ToArray(),
        };
        mesh.boneWeights = Enumerable.Range(0, count).Select(i => new BoneWeight
        {
            boneIndex0 = i % 3, weight0 = 0.2f + (float)rng.NextDouble(),
            boneIndex1 = (i + 1) % 3, weight1 = i % 4 == 0 ? 0f : (float)rng.NextDouble(),
            boneIndex2 = (i + 2) % 3, weight2 = i % 5 == 0 ? 0f : 0.3f,
            boneIndex3 = 0, weight3 = 0f,
        }).ToArray();
        return mesh;
    }

    // A unit cube around the origin, every vertex on bone 0.
    private static Mesh CubeOnBone0()
    {
        Mesh cube = Primitives.GetMesh(PrimitiveType.Cube);
        var mesh = new Mesh { vertices = cube.vertices, triangles = cube.triangles };
        mesh.boneWeights = Enumerable.Repeat(new BoneWeight { boneIndex0 = 0, weight0 = 1f }, mesh.vertexCount).ToArray();
        return mesh;
    }
}
