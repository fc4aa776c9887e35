using Engine;

namespace Client;

/// <summary>
/// Keyword, number and texture settings on the own materials of every renderer of an object and its active
/// descendants (taken at creation unless already set). Only the "All" members and <see cref="SetTexture"/> act;
/// the other members share the names of the material effects and do nothing.
/// </summary>
public class MaterialController : ScriptBehaviour
{
    public Renderer[]? renderers;
    private Material? m_material;

    private void Awake()
    {
        if (renderers == null || renderers.Length == 0)
            renderers = GetComponentsInChildren<Renderer>();
    }

    /// <summary>Sets a texture on the first renderer's own material, which the first call caches.</summary>
    public void SetTexture(string name, Texture? tex)
    {
        if (renderers == null || renderers.Length == 0)
            return;
        if (m_material == null)
            m_material = renderers[0] == null ? null : renderers[0].material;
        if (m_material != null)
            m_material.SetTexture(name, tex);
    }

    public void EnableAllKeyword(string key) => Each(m => m.EnableKeyword(key));
    public void DisableAllKeyword(string key) => Each(m => m.DisableKeyword(key));
    public void SetAllInt(string name, int value) => Each(m => m.SetInt(name, value));
    public void SetAllFloat(string name, float value) => Each(m => m.SetFloat(name, value));

    public void DoAlpha(float alpha, float time) { }
    public void PlayHitFlash() { }
    public void EnableKeyword(string key) { }
    public void DisableKeyword(string key) { }
    public void SetInt(string name, int value) { }
    public void SetFloat(string name, float value) { }
    public void Clear() { }

    private void Each(Action<Material> act)
    {
        if (renderers == null)
            return;
        foreach (Renderer r in renderers)
        {
            Material? m = r == null ? null : r.material;
            if (m != null)
                act(m);
        }
    }
}
