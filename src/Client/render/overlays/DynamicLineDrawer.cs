/*
 * Copies the positions of the objects given to SetLinePoints into the line renderer in LateUpdate,
 * so the line follows them as they move.
 */
using Engine;

namespace Client;

/// <summary>Keeps a world-space line through a list of objects.</summary>
public class DynamicLineDrawer : ScriptBehaviour
{
    private readonly List<GameObject> _points = new();
    private LineRenderer? _line;

    private void OnEnable()
    {
        _line = GetComponent<LineRenderer>();
        if (_line != null) _line.useWorldSpace = true;
    }

    /// <summary>With fewer than two objects the line keeps one position and follows nothing.</summary>
    public void SetLinePoints(GameObject?[]? points)
    {
        _points.Clear();
        // Before OnEnable has found a renderer the call only empties the list, and the points
        // passed in are not kept.
        if (_line == null) return;
        if (points != null && points.Length >= 2)
        {
            foreach (GameObject? p in points)
                if (p != null) _points.Add(p);
            // Null entries were skipped, so { a, null, b } gives two positions, not three.
            _line.positionCount = _points.Count;
        }
        else
        {
            _line.positionCount = 1;
        }
    }

    public void SetColor(Color start, Color end)
    {
        if (_line == null) return;
        _line.startColor = start;
        _line.endColor = end;
    }

    private void LateUpdate()
    {
        if (_line == null || _line.positionCount == 1) return;
        int n = Mathf.Min(_points.Count, _line.positionCount);
        // A destroyed object leaves its line position where it last was.
        for (int i = 0; i < n; i++)
            if (Engine.Object.IsAlive(_points[i])) _line.SetPosition(i, _points[i].transform.position);
    }
}
