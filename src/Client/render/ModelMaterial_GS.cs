using Engine;

namespace Client;

/// <summary>
/// Hit flash, fade and water look of a GPU-skinned character, through its player's per-instance colour and water
/// switch, which the skinning manager draws as "_Color" and "_WaterSwitch"; no renderer or material is touched.
/// A character without a player, or whose player was cleared, is left alone. The inherited
/// <see cref="MaterialBase.WaterSwitch"/> does nothing here; <see cref="SetWaterSwitch"/> switches the look.
/// </summary>
public class ModelMaterial_GS : MaterialBase
{
    private GPUSkinningPlayer? _gpuSkinP;
    private ColorEffectTimer? m_effect;

    private ColorEffectTimer Effect => m_effect ??= new ColorEffectTimer(SetColor);

    /// <summary>The running timer's key; 0 when idle.</summary>
    internal int TimerKey => m_effect?.TimerKey ?? 0;

    private void Awake()
    {
        GPUSkinningPlayerMono? mono = GetComponent<GPUSkinningPlayerMono>();
        if (mono == null)
            return;
        if (mono.Player == null)
            mono.Init();
        _gpuSkinP = mono.Player;
    }

    private void OnDestroy() => m_effect?.Stop();

    private bool HasPlayer => _gpuSkinP != null;

    private void SetColor(Color color)
    {
        if (_gpuSkinP != null && !_gpuSkinP.IsCleared)
            _gpuSkinP.SetColor(color);
    }

    public override void PlayHitFlash()
    {
        if (HasPlayer)
            Effect.Flash();
    }

    public override void DoAlpha(float alpha, float time)
    {
        if (HasPlayer)
            Effect.Fade(alpha, time);
    }

    public override void SetAlpha(float value)
    {
        if (HasPlayer)
            Effect.SetAlpha(value);
    }

    public override void Clear()
    {
        if (HasPlayer)
            Effect.Clear();
        else
            m_effect?.Stop();
    }

    public void SetWaterSwitch(int waterSwtich) => _gpuSkinP?.SetWaterSwitch(waterSwtich);

    public void SetRenderingActive(bool isRendering) => _gpuSkinP?.SetRenderingActive(isRendering);

    public void SetPause(bool isPause) => _gpuSkinP?.SetPause(isPause);
}
