using Engine;

namespace Client;

/// <summary>The common script face of the material effects: hit flash, fade, water look, keywords and values.
/// Every operation does nothing here; each effect component overrides those it serves.</summary>
public class MaterialBase : ScriptBehaviour
{
    public virtual void DoAlpha(float alpha, float time) { }
    public virtual void PlayHitFlash() { }
    public virtual void WaterSwitch(int value) { }
    public virtual void EnableKeyword(string key) { }
    public virtual void DisableKeyword(string key) { }
    public virtual void SetInt(string name, int value) { }
    public virtual void SetFloat(string name, float value) { }
    public virtual void SetAlpha(float value) { }
    public virtual void Clear() { }
}
