using Engine;

namespace Client;

/// <summary>Draws a closed circle of <see cref="radius"/> in its object's local x-z plane every frame.</summary>
public class LineDrawer : ScriptBehaviour
{
    private const int PointCount = 64;

    public int radius = 250;
    private LineRenderer? _line;

    private void Start()
    {
        _line = GetComponent<LineRenderer>() ?? gameObject.AddComponent<LineRenderer>();
        _line.useWorldSpace = false;
    }

    private void Update()
    {
        if (_line == null) return;
        _line.positionCount = PointCount + 1;
        for (int i = 0; i <= PointCount; i++)
        {
            float a = i * 360f / PointCount * Mathf.Deg2Rad;
            _line.SetPosition(i, new Vector3(Mathf.Sin(a) * radius, 0f, Mathf.Cos(a) * radius));
        }
    }
}
