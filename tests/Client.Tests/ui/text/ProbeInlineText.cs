using Engine;

namespace Client.Tests.UI.Text;

/// <summary>The rich text with its mesh build opened up for the tests.</summary>
public sealed class ProbeInlineText : InlineSpriteText
{
    public VertexHelper Build()
    {
        var vh = new VertexHelper();
        OnPopulateMesh(vh);
        return vh;
    }

    /// <summary>The generator's vertices of the output string under the text's own settings (pixels).</summary>
    public IList<UIVertex> Layout()
    {
        var generator = new TextGenerator();
        generator.Populate(OutputText, GetGenerationSettings(rectTransform.rect.size));
        return generator.verts;
    }

    public static Vector3 At(VertexHelper vh, int i)
    {
        var v = new UIVertex();
        vh.PopulateUIVertex(ref v, i);
        return v.position;
    }
}
