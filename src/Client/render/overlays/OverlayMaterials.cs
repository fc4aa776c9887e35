using Engine;

namespace Client;

/// <summary>Makes the never-saved materials of the full-screen overlays.</summary>
internal static class OverlayMaterials
{
    /// <summary>A material of the shader, or null when there is none or the device cannot run it.</summary>
    public static Material? Make(Shader? shader)
    {
        if (shader == null || !shader.isSupported) return null;
        return new Material(shader) { hideFlags = HideFlags.DontSave };
    }
}
