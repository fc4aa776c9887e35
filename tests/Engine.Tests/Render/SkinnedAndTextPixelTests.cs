namespace Engine.Tests.Render;

/// <summary>A skinned strip bent by its bones and a text in the world, drawn over a blue ground and read back.</summary>
public sealed class SkinnedAndTextPixelTests : WindowTestBase
{
    private static readonly Color Ground = new(0.2f, 0.3f, 0.8f, 1f);

    public SkinnedAndTextPixelTests(WindowFixture window) : base(window)
    {
    }

    /// <summary>A camera over x and y from -3 to 3 (or -1 to 1) on a blue ground.</summary>
    private static Camera GroundCamera(float half, int size)
    {
        Camera cam = MakeCamera(orthographic: true, size);
        cam.orthographicSize = half;
        cam.backgroundColor = Ground;
        return cam;
    }

    /// <summary>The pixel of a target <paramref name="size"/> wide at the world point (x, y) of a camera over ±<paramref name="half"/>.</summary>
    private static Color32 AtWorld(Color32[] px, int size, float half, float x, float y) =>
        At(px, size, (int)((x + half) / (2f * half) * size), (int)((y + half) / (2f * half) * size));

    [WindowFact]
    public void A_skinned_strip_follows_its_bones_and_a_missing_bone_holds_its_share_in_place()
    {
        Camera cam = GroundCamera(3f, 64);
        var root = new GameObject("Strip");
        Transform low = new GameObject("low").transform, high = new GameObject("high").transform;
        low.SetParent(root.transform, false);
        high.SetParent(root.transform, false);
        low.localPosition = new Vector3(0f, -2f, 0f);
        high.localPosition = new Vector3(0f, 2f, 0f);
        SkinnedMeshRenderer smr = root.AddComponent<SkinnedMeshRenderer>();
        smr.sharedMesh = StripMesh();
        smr.bones = new[] { low, high };
        smr.sharedMaterial = Solid(Color.red);

        high.localPosition = new Vector3(2f, 2f, 0f);
        cam.Render();
        Color32[] px = Read(cam.targetTexture!);
        AssertColor(Color.red, AtWorld(px, 64, 3f, 0f, -1.8f), where: "the bottom, on the bone that stayed");
        AssertColor(Color.red, AtWorld(px, 64, 3f, 1f, 0f), where: "the middle row, half way");
        AssertColor(Color.red, AtWorld(px, 64, 3f, 2f, 1.8f), where: "the top, moved with its bone");
        AssertColor(Ground, AtWorld(px, 64, 3f, 0f, 1.8f), where: "where the unbent top was");
        Assert.InRange(smr.bounds.max.x, 2.2f, 2.3f);

        // Drawn a second time with the top bone gone: its share stays where the strip's object holds it.
        Engine.Object.DestroyImmediate(high.gameObject);
        cam.Render();
        px = Read(cam.targetTexture!);
        AssertColor(Color.red, AtWorld(px, 64, 3f, 0f, 1.8f), where: "the top, back in place");
        AssertColor(Ground, AtWorld(px, 64, 3f, 2f, 1.8f), where: "where the bone had moved it");
    }

    [WindowFact]
    public void A_text_mesh_draws_its_glyphs_about_its_anchor_and_draws_again_when_its_text_changes()
    {
        Assert.True(Font.Default != null, "no font: the system's DejaVu faces are missing (scripts/setup installs them)");
        Camera cam = GroundCamera(1f, 128);
        var go = new GameObject("Label");
        TextMesh tm = go.AddComponent<TextMesh>();
        tm.text = "HH";
        tm.fontSize = 40;
        tm.characterSize = 10f / 40f; // a line about one world unit high
        tm.anchor = TextAnchor.MiddleCenter;
        tm.color = new Color(1f, 1f, 0f, 1f);

        cam.Render();
        var (count, cx, cy) = Yellow(Read(cam.targetTexture!), 128);
        Assert.True(count > 300, $"only {count} text pixels");
        Assert.InRange(cx, 54, 74);
        Assert.InRange(cy, 54, 74);

        tm.anchor = TextAnchor.LowerLeft; // the box's lower left corner at the origin: the text up and to the right
        tm.text = "H";
        cam.Render();
        var (single, lx, ly) = Yellow(Read(cam.targetTexture!), 128);
        Assert.InRange(single, count / 4, count * 3 / 4);
        Assert.True(lx > 66 && ly > 66, $"the text's middle at ({lx}, {ly})");

        tm.anchor = TextAnchor.MiddleCenter;
        tm.text = "H\nHHH";
        tm.alignment = TextAlignment.Right; // the short first line ends where the long one does
        cam.Render();
        Color32[] lines = Read(cam.targetTexture!);
        var (upper, ux, _) = Yellow(lines[(64 * 128)..], 128);
        var (lower, wx, _) = Yellow(lines[..(64 * 128)], 128);
        Assert.True(upper > 0 && lower > upper * 2, $"{upper} pixels above the middle, {lower} below");
        Assert.True(ux > wx + 15, $"the short line's middle at x {ux}, the long one's at {wx}");
        Assert.InRange(wx, 54, 74);

        tm.text = "";
        cam.Render();
        Assert.Equal(0, Yellow(Read(cam.targetTexture!), 128).Count);
    }

    /// <summary>How many pixels are the text's yellow, and their middle.</summary>
    private static (int Count, int X, int Y) Yellow(Color32[] px, int size)
    {
        int n = 0;
        long sx = 0, sy = 0;
        for (int i = 0; i < px.Length; i++)
        {
            Color32 c = px[i];
            if (c.r > 200 && c.g > 200 && c.b < 90)
            {
                n++;
                sx += i % size;
                sy += i / size;
            }
        }
        return n == 0 ? (0, 0, 0) : (n, (int)(sx / n), (int)(sy / n));
    }

    /// <summary>
    /// A strip half a unit wide from y = -2 to 2 in three rows: the bottom row on bone 0 (bound at y = -2), the top
    /// row on bone 1 (bound at y = 2), the middle row half on each.
    /// </summary>
    internal static Mesh StripMesh()
    {
        var mesh = new Mesh { name = "strip" };
        mesh.vertices = new[]
        {
            new Vector3(-0.25f, -2f, 0f), new Vector3(0.25f, -2f, 0f),
            new Vector3(-0.25f, 0f, 0f), new Vector3(0.25f, 0f, 0f),
            new Vector3(-0.25f, 2f, 0f), new Vector3(0.25f, 2f, 0f),
        };
        mesh.triangles = new[] { 0, 2, 3, 0, 3, 1, 2, 4, 5, 2, 5, 3 };
        var lowOnly = new BoneWeight { boneIndex0 = 0, weight0 = 1f };
        var half = new BoneWeight { boneIndex0 = 0, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f };
        var highOnly = new BoneWeight { boneIndex0 = 1, weight0 = 1f };
        mesh.boneWeights = new[] { lowOnly, lowOnly, half, half, highOnly, highOnly };
        mesh.bindposes = new[] { Matrix4x4.Translate(new Vector3(0f, 2f, 0f)), Matrix4x4.Translate(new Vector3(0f, -2f, 0f)) };
        return mesh;
    }
}
