namespace Engine;

/// <summary>The material and pass chosen by <see cref="Material.SetPass"/> for <see cref="Graphics.DrawMeshNow(Mesh, Matrix4x4, int)"/>.</summary>
internal static class MaterialPass
{
    public static Material? Material;
    public static int Pass;
}
