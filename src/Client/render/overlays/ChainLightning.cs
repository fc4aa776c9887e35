using Engine;

namespace Client;

/// <summary>Draws a jagged lightning bolt between two points on its object's line renderer.</summary>
public class ChainLightning : ScriptBehaviour
{
    /// <summary>The most halvings of a bolt; a large displacement against a small detail stays bounded.</summary>
    public const int MaxHalvings = 12;

    private static readonly System.Random s_shared = new();

    public float Detail = 1f;
    public float Displacement = 1f;
    private LineRenderer? _line;
    private List<Vector3>? _points;

    /// <summary>The uniform 0..1 source of the bolt's offsets; tests seed it.</summary>
    public Func<float> Random { get; set; } = () => (float)s_shared.NextDouble();

    public IReadOnlyList<Vector3> Points => _points ?? (IReadOnlyList<Vector3>)Array.Empty<Vector3>();

    /// <summary>Sets the detail and displacement from a script (template data sets the fields directly).</summary>
    public void SetBoltShape(float detail, float displacement)
    {
        Detail = detail;
        Displacement = displacement;
    }

    public void DrawLightning(Vector3 startPos, Vector3 endPos)
    {
        if (_points == null)
        {
            _line = GetComponent<LineRenderer>();
            _points = new List<Vector3>();
        }
        _points.Clear();
        // A detail of zero or less would never end the halving: such a bolt is drawn straight.
        if (Detail > 0f) Collect(startPos, endPos, Displacement, 0);
        else _points.Add(startPos);
        _points.Add(endPos);
        if (_line == null) return;
        _line.positionCount = _points.Count;
        for (int i = 0; i < _points.Count; i++)
            _line.SetPosition(i, _points[i]);
    }

    private void Collect(Vector3 a, Vector3 b, float displace, int depth)
    {
        if (displace < Detail || depth >= MaxHalvings)
        {
            _points!.Add(a);
            return;
        }
        Vector3 m = (a + b) * 0.5f;
        m.x += (Random() - 0.5f) * displace;
        m.y += (Random() - 0.5f) * displace;
        m.z += (Random() - 0.5f) * displace;
        Collect(a, m, displace / 2f, depth + 1);
        Collect(m, b, displace / 2f, depth + 1);
    }
}
