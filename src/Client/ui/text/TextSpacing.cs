using Engine;

namespace Client;

/// <summary>
/// Letter spacing for the text beside it: on every mesh build the character quads move apart by
/// <see cref="_textSpacing"/> along the line (row mode) or stack into one column (column mode), and the whole text
/// shifts by factors of its alignment. The mesh must be the text's own: one quad of four vertices per character,
/// drawn as (0, 1, 2) and (2, 3, 0); any other mesh is left as it is.
/// </summary>
public class TextSpacing : BaseMeshEffect
{
    private static readonly Vector2[] s_rowFactors =
    {
        new(0f, -1f), new(0.5f, -1f), new(1f, -1f),
        new(0f, -0.5f), new(0.5f, -0.5f), new(1f, -0.5f),
        new(0f, 0f), new(0.5f, 0f), new(1f, 0f),
    };

    private static readonly Vector2[] s_colFactors =
    {
        new(0f, 0f), new(0.5f, 0f), new(1f, 0f),
        new(0f, 0.5f), new(-0.5f, 0.5f), new(-1f, 0.5f),
        new(0f, 1f), new(-0.5f, 1f), new(-1f, 1f),
    };

    private static readonly Vector2[] s_oldFactors =
    {
        new(0f, -0.5f), new(0.5f, -0.5f), new(1f, -0.5f),
        new(0f, 0f), new(0.5f, 0f), new(1f, 0f),
        new(0f, 0.5f), new(0.5f, 0.5f), new(1f, 0.5f),
    };

    /// <summary>The spacing added between neighbouring characters, in the text's local units.</summary>
    public float _textSpacing = 1f;

    /// <summary>Chooses the newer factor tables; false uses the older table for both modes.</summary>
    public bool m_isNew;

    /// <summary>Stacks the characters into one column instead of spreading the line.</summary>
    public bool m_colMode;

    private readonly List<UIVertex> m_stream = new();

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!IsActive() || vh == null || vh.currentVertCount == 0)
            return;
        int vertices = vh.currentVertCount;
        // Only the text's quad layout can be spread; another mesh would be read out of step.
        if (vertices % 4 != 0 || vh.currentIndexCount != vertices / 4 * 6 || gameObject.GetComponent<Text>() == null)
            return;
        if (m_colMode)
            ModifyMeshCol(vh);
        else
            ModifyMeshRow(vh);
    }

    /// <summary>The factors (ax, ay) of an alignment in the table chosen by <see cref="m_colMode"/>; (0, 0) outside 0 to 8.</summary>
    public Vector2 GetOffsetFactor(int anchor) =>
        anchor is < 0 or > 8 ? Vector2.zero : (m_colMode ? s_colFactors : s_rowFactors)[anchor];

    /// <summary>The factors (ax, ay) of the older table, for both modes; (0, 0) outside 0 to 8.</summary>
    public Vector2 GetOffsetFactorOld(int anchor) => anchor is < 0 or > 8 ? Vector2.zero : s_oldFactors[anchor];

    private Vector2 Factors()
    {
        Text? host = gameObject.GetComponent<Text>();
        int anchor = host == null ? -1 : (int)host.alignment;
        return m_isNew ? GetOffsetFactor(anchor) : GetOffsetFactorOld(anchor);
    }

    public void ModifyMeshRow(VertexHelper vh)
    {
        Vector2 factor = Factors();
        vh.GetUIVertexStream(m_stream);
        int n = m_stream.Count;
        if (n < 6)
            return;
        float s = _textSpacing;
        float x0 = m_stream[0].position.x, xl = m_stream[n - 1].position.x;
        int m = (n - 1) / 6;
        float d = MathF.Abs(MathF.Abs(xl - x0) - MathF.Abs(xl - x0 + m * s));
        float xShift = s > 0f ? -factor.x * d : factor.x * d;
        float height = Height();
        for (int i = 0; i < n; i++)
        {
            UIVertex v = m_stream[i];
            v.position += new Vector3(xShift + i / 6 * s, factor.y * height, 0f);
            m_stream[i] = v;
        }
        WriteBack(vh);
    }

    public void ModifyMeshCol(VertexHelper vh)
    {
        Vector2 factor = Factors();
        vh.GetUIVertexStream(m_stream);
        int count = m_stream.Count;
        if (count < 6)
            return;
        float s = _textSpacing;
        float w0 = MathF.Abs(m_stream[5].position.x - m_stream[0].position.x);
        float height = Height();
        int n = vh.currentVertCount / 4;
        float c = factor.y * (height * (n - 2) + s * (n - 1));
        for (int i = 0; i < count; i++)
        {
            int t = i / 6, k = i % 6;
            UIVertex v = m_stream[i];
            float x = m_stream[k].position.x;
            if (i < 6)
                x += factor.x * w0;
            v.position = new Vector3(x, v.position.y + c - height * t - (t - 1) * s, v.position.z);
            m_stream[i] = v;
        }
        WriteBack(vh);
    }

    private float Height()
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (UIVertex v in m_stream)
        {
            min = MathF.Min(min, v.position.y);
            max = MathF.Max(max, v.position.y);
        }
        return max - min;
    }

    /// <summary>Stream slots 0, 1, 2 and 4 of character t are its vertices 4t to 4t + 3; only positions change.</summary>
    private void WriteBack(VertexHelper vh)
    {
        var v = new UIVertex();
        for (int i = 0; i < m_stream.Count; i++)
        {
            int t = i / 6, k = i % 6;
            int vertex = k switch
            {
                0 or 1 or 2 => 4 * t + k,
                4 => 4 * t + 3,
                _ => -1,
            };
            if (vertex < 0 || vertex >= vh.currentVertCount)
                continue;
            vh.PopulateUIVertex(ref v, vertex);
            v.position = m_stream[i].position;
            vh.SetUIVertex(v, vertex);
        }
    }
}
