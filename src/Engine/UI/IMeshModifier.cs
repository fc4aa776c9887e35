namespace Engine;

/// <summary>A component beside a graphic that rewrites the graphic's mesh after the graphic built it.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper verts);
}
