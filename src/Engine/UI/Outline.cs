namespace Engine;

/// <summary>
/// An outline: four copies of the graphic behind it, moved by (±x, ±y) of <see cref="Shadow.effectDistance"/>.
/// <see cref="SetGray"/> shows a grey effect colour and keeps the colour to show again afterwards.
/// </summary>
public class Outline : Shadow
{
    private bool _isGray;
    private Color _savedColor;

    public bool isGray => _isGray;

    public override void ModifyMesh(VertexHelper vh)
    {
        var stream = new List<UIVertex>();
        vh.GetUIVertexStream(stream);
        var result = new List<UIVertex>(stream.Count * 5);
        Vector2 d = effectDistance;
        AddShadow(result, stream, effectColor, d.x, d.y);
        AddShadow(result, stream, effectColor, d.x, -d.y);
        AddShadow(result, stream, effectColor, -d.x, d.y);
        AddShadow(result, stream, effectColor, -d.x, -d.y);
        result.AddRange(stream);
        vh.Clear();
        vh.AddUIVertexTriangleStream(result);
    }

    /// <summary>On: keeps the effect colour and shows <paramref name="grey"/> (with the present alpha); off: shows the kept colour again.</summary>
    public void SetGray(bool on, Color grey)
    {
        if (on && !_isGray)
        {
            _savedColor = effectColor;
            _isGray = true;
            effectColor = new Color(grey.r, grey.g, grey.b, effectColor.a);
        }
        else if (!on && _isGray)
        {
            _isGray = false;
            effectColor = _savedColor;
        }
    }

    public void SetGray(bool on) => SetGray(on, new Color(0.16f, 0.25f, 0.29f, 1f));
}
