using Engine;

namespace Client;

/// <summary>An invisible hit area that only blocks: a maskable graphic with an empty mesh.</summary>
public class BlankArea : MaskableGraphic
{
    public BlankArea()
    {
        useLegacyMeshGeneration = false;
    }

    protected override void OnPopulateMesh(VertexHelper vh) => vh.Clear();
}
