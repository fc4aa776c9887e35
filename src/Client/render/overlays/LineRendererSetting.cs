/*
 * Copies one array of positions to the line renderers found at Awake, inactive children included.
 */
using Engine;

namespace Client;

/// <summary>Gives every line renderer under its object the same positions.</summary>
public class LineRendererSetting : ScriptBehaviour
{
    private LineRenderer[]? _lines;

    private void Awake() => _lines = GetComponentsInChildren<LineRenderer>(true);

    public void SetPositions(Vector3[]? posArray)
    {
        if (_lines == null || posArray == null) return;
        foreach (LineRenderer l in _lines)
        {
            // Sized first, since SetPositions fills only positions that already exist.
            l.positionCount = posArray.Length;
            l.SetPositions(posArray);
        }
    }
}
