namespace Engine;

/// <summary>Writes each vertex's position (x, y) into its second texture coordinates.</summary>
public class PositionAsUV1 : BaseMeshEffect
{
    public override void ModifyMesh(VertexHelper vh)
    {
        var v = new UIVertex();
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            v.uv1 = new Vector2(v.position.x, v.position.y);
            vh.SetUIVertex(v, i);
        }
    }
}
