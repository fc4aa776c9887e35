using Client.Tests.Core;
using Engine;

namespace Client.Tests.Render;

/// <summary>
/// The skinning shader drawn for real through the package's instanced draw, into a 64 x 64 target of an
/// orthographic main camera at (0, 0, -10) showing two units: world (x, y) is pixel (32 + 32x, 32 + 32y), row 0 at
/// the bottom.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SkinningPixelTests : IDisposable
{
    private const int Size = 64;
    private readonly RaylibRenderDevice _device;
    private readonly Camera _camera;

    public SkinningPixelTests(WindowFixture window)
    {
        ClientTestEnvironment.ResetAll();
        Assert.NotNull(window.Device);
        _device = window.Device!;
        RenderSystem.Use(_device);
        Services.LoadShaderBundle = (_, cb) => cb(null);
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.position = new Vector3(0f, 0f, -10f);
        _camera = go.AddComponent<Camera>();
        _camera.orthographic = true;
        _camera.orthographicSize = 1f;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = Color.black;
        _camera.targetTexture = new RenderTexture(Size, Size, 24) { name = "skinning target" };
    }

    public void Dispose()
    {
        ClientTestEnvironment.ResetAll();
        RenderSystem.Headless();
    }

    // Rows (0, -1, 0, 0.5), (1, 0, 0, -0.25), (0, 0, 1, 0): a quarter turn about z and a move by (0.5, -0.25).
    private static Matrix4x4 Asymmetric()
    {
        Matrix4x4 m = Matrix4x4.identity;
        m.m00 = 0f; m.m01 = -1f; m.m03 = 0.5f;
        m.m10 = 1f; m.m11 = 0f; m.m13 = -0.25f;
        return m;
    }

    public static TheoryData<int, float, int> AddressedFrames => new()
    {
        // clip, normalized time, the frame that time shows
        { 1, 0.75f, 1 }, // second clip: first pixel 18, frame 1, bone 1 = pixel 27, texel (6, 3)
        { 0, 0.85f, 2 }, // first clip: frame 2, bone 1 = pixel 15, texel (1, 2)
        { 0, 0.1f, 0 },  // bone 1 of the very first frame = pixel 3, texel (3, 0)
    };

    [WindowTheory]
    [MemberData(nameof(AddressedFrames))]
    public void A_skinned_frame_lands_where_its_bone_matrix_puts_it(int clip, float normalizedTime, int frame)
    {
        (GPUSkinningAnimation anim, TextAsset raw) = new SkinnedQuadRig().Set(clip, frame, 1, Asymmetric()).Build();
        GPUSkinningPlayerMono mono = Character("hero", anim, raw, clip, new Vector3(-0.25f, 0.25f, 0f));
        mono.Player!.NormalizedTime = normalizedTime;

        Color32[] px = Frame(0f); // a frame that does not move the clock shows the time just set

        Assert.Equal(new Vector4(frame, anim.pixelSegmentPerClipList[clip], 0f, 0f), mono.Player.InstanceData!.instanceFrameNormalData);
        // The quad's centre (0.25, 0, 0) goes to (0.5, 0) by the matrix, then to (0.25, 0.25) by the character.
        AssertLit(px, 0.25f, 0.25f, "where the matrix puts the quad");
        // Read as columns the matrix would keep x and divide by w: (-0.25, 0.03); without skinning: (0, 0.25).
        AssertDark(px, -0.25f, 0.03f, "where the transposed matrix would put it");
        AssertDark(px, 0f, 0.25f, "where the unskinned quad would be");
        Assert.Equal(1, LitBlobs(px));
    }

    [WindowFact]
    public void A_character_gathered_with_a_zero_matrix_draws_nothing()
    {
        (GPUSkinningAnimation anim, TextAsset raw) = new SkinnedQuadRig().SetClip(0, Matrix4x4.identity).Build();
        Character("shown", anim, raw, 0, new Vector3(-0.75f, 0.5f, 0f));
        GPUSkinningPlayerMono hidden = Character("hidden", anim, raw, 0, new Vector3(0.25f, -0.5f, 0f));
        hidden.Player!.SetRenderingActive(false);

        Color32[] px = Frame();

        Assert.Equal(Matrix4x4.zero, hidden.Player.Resources.RenderData.worldMats[1]);
        AssertLit(px, -0.5f, 0.5f, "the shown character");
        AssertDark(px, 0.5f, -0.5f, "the hidden character");
        Assert.Equal(1, LitBlobs(px));
    }

    [WindowTheory]
    [InlineData(0.2f, 2, 0.5f)]
    [InlineData(0.4f, 3, 0.5f)]
    [InlineData(0.4f, 2, 0.25f)]
    public void A_cross_fade_draws_the_blend_of_the_two_poses(float fade, int framesAfter, float weightOfNew)
    {
        // Clip "a" moves the quad by (-0.5, 0), clip "b" by (0.5, 0.5); the weight goes to "b".
        (GPUSkinningAnimation anim, TextAsset raw) = new SkinnedQuadRig()
            .SetClip(0, SkinnedQuadRig.Move(-0.5f, 0f)).SetClip(1, SkinnedQuadRig.Move(0.5f, 0.5f)).Build();
        GPUSkinningPlayerMono mono = Character("hero", anim, raw, 0, new Vector3(-0.25f, 0f, 0f));
        Runtime.Step(0.1f);
        AssertLit(Read(), -0.5f, 0f, "clip a before the fade");

        mono.Player!.CrossFade("b", fade);
        for (int i = 1; i < framesAfter; i++)
            Runtime.Step(0.1f);
        Color32[] px = Frame();

        Assert.Equal(weightOfNew, mono.Player.InstanceData!.instanceFrameCrossFadeData.z, 4);
        AssertLit(px, -0.5f + weightOfNew, 0.5f * weightOfNew, "the blended pose");
        AssertDark(px, -0.5f, 0f, "clip a alone");
        AssertDark(px, 0.5f, 0.5f, "clip b alone");
        Assert.Equal(1, LitBlobs(px));
    }

    [WindowTheory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_faded_character_in_front_of_a_wall_lets_the_wall_show_through(float alpha)
    {
        // A red wall behind the character (further from the camera) and a fully shown character beside it: the faded
        // one must not hide the wall, the opaque one must, whatever order the two queues would sort them in.
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(0f, 0f, 2f);
        wall.transform.localScale = new Vector3(4f, 4f, 1f);
        wall.AddComponent<MeshFilter>().sharedMesh = Primitives.GetMesh(PrimitiveType.Quad);
        var red = new Material(Shader.Find("Engine/Color")!);
        red.SetColor("_Color", Color.red);
        wall.AddComponent<MeshRenderer>().sharedMaterial = red;
        (GPUSkinningAnimation anim, TextAsset raw) = new SkinnedQuadRig().SetClip(0, Matrix4x4.identity).Build();
        GPUSkinningPlayerMono faded = Character("faded", anim, raw, 0, new Vector3(-0.75f, 0.5f, 0f));
        Character("shown", anim, raw, 0, new Vector3(0.25f, -0.5f, 0f));
        faded.Player!.SetColor(new Color(0f, 0f, 0f, alpha));

        Color32[] px = Frame();

        Color32 c = At(px, -0.5f, 0.5f), solid = At(px, 0.5f, -0.5f), wallOnly = At(px, -0.5f, -0.5f);
        Assert.True(wallOnly.r > 240 && wallOnly.g < 16, $"the wall alone: {wallOnly}");
        Assert.True(solid.r > 240 && solid.g > 240, $"the opaque character hides the wall: {solid}");
        // Blended over red: the red stays full, green and blue come from the white character by its opacity.
        Assert.True(c.r > 240, $"alpha {alpha}: the wall shows through the faded character, got {c}");
        Assert.InRange(c.g, (int)(255 * alpha) - 20, (int)(255 * alpha) + 20);
    }

    private GPUSkinningPlayerMono Character(string name, GPUSkinningAnimation anim, TextAsset raw, int clip, Vector3 position)
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var mono = go.AddComponent<GPUSkinningPlayerMono>();
        mono.anim = anim;
        mono.mesh = SkinnedQuadRig.QuadMesh();
        mono.mtrl = SkinnedQuadRig.WhiteMaterial();
        mono.textureRawData = raw;
        mono.defaultPlayingClipIndex = clip;
        mono.Init();
        Assert.NotNull(mono.Player);
        return mono;
    }

    private Color32[] Frame(float dt = 0.1f)
    {
        Runtime.Step(dt);
        return Read();
    }

    private Color32[] Read()
    {
        Color32[]? pixels = _device.ReadPixels(_camera.targetTexture!, 0, 0, Size, Size);
        Assert.NotNull(pixels);
        return pixels!;
    }

    private static Color32 At(Color32[] px, float x, float y) =>
        px[(int)MathF.Round(32f + 32f * y) * Size + (int)MathF.Round(32f + 32f * x)];

    private static void AssertLit(Color32[] px, float x, float y, string where)
    {
        Color32 c = At(px, x, y);
        Assert.True(c.r > 240 && c.g > 240 && c.b > 240, $"{where} ({x}, {y}): expected white, got {c}");
    }

    private static void AssertDark(Color32[] px, float x, float y, string where)
    {
        Color32 c = At(px, x, y);
        Assert.True(c.r < 16 && c.g < 16 && c.b < 16, $"{where} ({x}, {y}): expected black, got {c}");
    }

    /// <summary>How many separate lit shapes the target shows.</summary>
    private static int LitBlobs(Color32[] px)
    {
        var seen = new bool[Size, Size];
        int blobs = 0;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                if (seen[x, y] || px[y * Size + x].r < 128)
                    continue;
                blobs++;
                var stack = new Stack<(int, int)>();
                stack.Push((x, y));
                seen[x, y] = true;
                while (stack.Count > 0)
                {
                    (int cx, int cy) = stack.Pop();
                    for (int dy = -1; dy <= 1; dy++)
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = cx + dx, ny = cy + dy;
                            if (nx < 0 || ny < 0 || nx >= Size || ny >= Size || seen[nx, ny] || px[ny * Size + nx].r < 128)
                                continue;
                            seen[nx, ny] = true;
                            stack.Push((nx, ny));
                        }
                }
            }
        return blobs;
    }
}
