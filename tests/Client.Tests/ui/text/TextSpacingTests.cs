/*
 * Checks how TextSpacing.ModifyMesh moves the corners of a character mesh in place. The tests
 * build an effect with Make and a predictable mesh with Mesh, run ModifyMesh, then read vertices
 * through At. Expected positions come from a freshly built Mesh, because the modified one no
 * longer holds its old ones. Vertex 4·t + k is corner k of character t, so the index arithmetic
 * depends on the order in which Mesh adds its quads.
 */
using Engine;

namespace Client.Tests.UI.Text;

/// <summary>Letter spacing over a made-up text mesh: q characters 8 wide and 12 high, 10 apart on one line, with
/// colours and texture coordinates that must survive.</summary>
public sealed class TextSpacingTests : TextFixture
{
    private const float Height = 12f;

    /// <summary>
    /// The effect sits on the same object as a real Text, whose alignment is the anchor under test.
    /// The defaults give row mode with the newer factor table.
    /// </summary>
    private static (TextSpacing Spacing, Engine.Text Host) Make(TextAnchor anchor, float spacing, bool isNew = true, bool colMode = false)
    {
        var host = Element<Engine.Text>(OverlayCanvas().transform, new Vector2(200f, 50f));
        host.alignment = anchor;
        TextSpacing effect = host.gameObject.AddComponent<TextSpacing>();
        effect._textSpacing = spacing;
        effect.m_isNew = isNew;
        effect.m_colMode = colMode;
        return (effect, host);
    }

    private static VertexHelper Mesh(int chars)
    {
        var vh = new VertexHelper();
        for (int t = 0; t < chars; t++)
        {
            var quad = new UIVertex[4];
            Vector3[] corners = { new(10f * t, Height, 0f), new(10f * t + 8f, Height, 0f), new(10f * t + 8f, 0f, 0f), new(10f * t, 0f, 0f) };
            for (int k = 0; k < 4; k++)
            {
                quad[k] = UIVertex.simpleVert;
                quad[k].position = corners[k];
                // Red and uv0 encode the character and the corner: corner 3 of character 2 has red
                // 23 and uv0 (2, 3), so a swapped or rewritten vertex shows up.
                quad[k].color = new Color32((byte)(t * 10 + k), 20, 30, 255);
                quad[k].uv0 = new Vector4(t, k, 0f, 0f);
            }
            vh.AddUIVertexQuad(quad);
        }
        return vh;
    }

    private static Vector3 At(VertexHelper vh, int i)
    {
        var v = new UIVertex();
        vh.PopulateUIVertex(ref v, i);
        return v.position;
    }

    // Row factors of the newer table (ax, ay) by anchor.
    private static readonly (float X, float Y)[] RowNew =
        [(0f, -1f), (0.5f, -1f), (1f, -1f), (0f, -0.5f), (0.5f, -0.5f), (1f, -0.5f), (0f, 0f), (0.5f, 0f), (1f, 0f)];

    /// <summary>
    /// Gives 9 · 3 · 2 = 54 cases. Spacing 0 leaves only the vertical shift, and a single character
    /// must not move sideways, since t and q − 1 are then both 0.
    /// </summary>
    public static TheoryData<int, float, int> RowCases()
    {
        var data = new TheoryData<int, float, int>();
        for (int anchor = 0; anchor < 9; anchor++)
            foreach (float s in new[] { -2f, 0f, 3f })
                foreach (int q in new[] { 1, 4 })
                    data.Add(anchor, s, q);
        return data;
    }

    /// <summary>
    /// For MiddleCenter (4), spacing 3 and four characters the factors are (0.5, −0.5): character 0
    /// moves by (0 − 0.5 · 3) · 3 = −4.5, character 3 by +4.5, and the whole line drops by 0.5 · 12
    /// = 6.
    /// </summary>
    [Theory]
    [MemberData(nameof(RowCases))]
    public void Row_mode_spreads_characters_keeping_the_aligned_edge_and_shifts_by_the_text_height(int anchor, float s, int q)
    {
        (TextSpacing effect, _) = Make((TextAnchor)anchor, s);
        VertexHelper vh = Mesh(q);

        effect.ModifyMesh(vh);

        (float ax, float ay) = RowNew[anchor];
        for (int t = 0; t < q; t++)
            for (int k = 0; k < 4; k++)
            {
                Vector3 before = At(Mesh(q), 4 * t + k), after = At(vh, 4 * t + k);
                // Character t moves by t·s, the whole line back by ax·(q − 1)·s: left edges stay for left
                // alignment, right edges for right alignment, the centre for centred text.
                Assert.Equal(before.x + (t - ax * (q - 1)) * s, after.x, 3);
                Assert.Equal(before.y + ay * Height, after.y, 3);
            }
    }

    /// <summary>
    /// With the column table the tops end at 22, 8 and −6, each step being the height 12 plus the
    /// spacing 2. The older table's zero factor makes C = 0, so the same column sits 8 lower.
    /// </summary>
    [Theory]
    [InlineData(true, 10f, -4f, -18f)]
    [InlineData(false, 2f, -12f, -26f)]
    public void Column_mode_stacks_the_characters_under_the_first_one(bool isNew, float dy0, float dy1, float dy2)
    {
        // Middle-left: the column table gives (0, 0.5), the older table (0, 0). H = 12, s = 2, three characters:
        // C = 0.5 · (12 · 1 + 2 · 2) = 8 with the column table; character t moves by C − 12t − (t − 1) · 2.
        (TextSpacing effect, _) = Make(TextAnchor.MiddleLeft, 2f, isNew, colMode: true);
        VertexHelper vh = Mesh(3);

        effect.ModifyMesh(vh);

        float[] dy = [dy0, dy1, dy2];
        for (int t = 0; t < 3; t++)
            for (int k = 0; k < 4; k++)
            {
                Assert.Equal(At(Mesh(3), k).x, At(vh, 4 * t + k).x, 3);
                Assert.Equal(At(Mesh(3), 4 * t + k).y + dy[t], At(vh, 4 * t + k).y, 3);
            }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_anchor_past_the_table_gives_no_shift(bool colMode)
    {
        (TextSpacing effect, _) = Make((TextAnchor)9, 3f, colMode: colMode);
        Assert.Equal(Vector2.zero, effect.GetOffsetFactor(9));
        Assert.Equal(Vector2.zero, effect.GetOffsetFactorOld(-1));
        VertexHelper vh = Mesh(2);

        effect.ModifyMesh(vh);

        // Without factors a column only raises its first character by the spacing; a row keeps its height.
        Assert.Equal(At(Mesh(2), 0).y + (colMode ? 3f : 0f), At(vh, 0).y, 3);
        // Vertex 5 is the top right corner of character 1: in a row it goes from x 18 to 21, in a
        // column to x 8, directly under vertex 1.
        Assert.Equal(colMode ? At(Mesh(2), 1).x : At(Mesh(2), 5).x + 3f, At(vh, 5).x, 3);
    }

    [Fact]
    public void Only_positions_change_and_the_triangles_still_name_the_same_corners()
    {
        (TextSpacing effect, _) = Make(TextAnchor.UpperCenter, 3f);
        VertexHelper vh = Mesh(3);

        effect.ModifyMesh(vh);

        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        var v = new UIVertex();
        for (int i = 0; i < 12; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            Assert.Equal(new Color32((byte)(i / 4 * 10 + i % 4), 20, 30, 255), v.color);
            Assert.Equal(new Vector4(i / 4, i % 4, 0f, 0f), v.uv0);
        }
        // The triangle stream holds six vertices per quad, corners 0, 1, 2, 2, 3, 0, so entries 3,
        // 4 and 5 must match corners 2, 3 and 0.
        for (int t = 0; t < 3; t++)
        {
            Assert.Equal(At(vh, 4 * t + 0), stream[6 * t + 0].position);
            Assert.Equal(At(vh, 4 * t + 2), stream[6 * t + 3].position);
            Assert.Equal(At(vh, 4 * t + 3), stream[6 * t + 4].position);
            Assert.Equal(At(vh, 4 * t + 0), stream[6 * t + 5].position);
        }
    }

    /// <summary>
    /// The empty and the three-vertex mesh are passed while the effect is still enabled, so their
    /// layout alone must stop the change. Disabling comes last, because it would hide that.
    /// </summary>
    [Fact]
    public void A_disabled_effect_an_empty_text_and_a_mesh_of_another_layout_stay_untouched()
    {
        (TextSpacing effect, _) = Make(TextAnchor.UpperLeft, 3f);
        var empty = new VertexHelper();
        effect.ModifyMesh(empty);
        Assert.Equal(0, empty.currentVertCount);

        var triangle = new VertexHelper();
        triangle.AddVert(new Vector3(1f, 2f, 0f), new Color32(255, 255, 255, 255), Vector2.zero);
        triangle.AddVert(new Vector3(3f, 2f, 0f), new Color32(255, 255, 255, 255), Vector2.zero);
        triangle.AddVert(new Vector3(3f, 5f, 0f), new Color32(255, 255, 255, 255), Vector2.zero);
        triangle.AddTriangle(0, 1, 2);
        effect.ModifyMesh(triangle);
        Assert.Equal(new Vector3(3f, 5f, 0f), At(triangle, 2));

        effect.enabled = false;
        VertexHelper vh = Mesh(3);
        ((IMeshModifier)effect).ModifyMesh(vh);
        effect.ModifyMesh(vh);
        for (int i = 0; i < 12; i++)
            Assert.Equal(At(Mesh(3), i), At(vh, i));
    }
}
