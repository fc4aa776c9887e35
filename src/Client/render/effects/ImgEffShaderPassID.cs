namespace Client;

/// <summary>The pass numbers of the shared image-effect shader "ImgEffectBus".</summary>
public enum ImgEffShaderPassID
{
    _BoxDownPrefilterPass = 0,
    _BoxDownPass = 1,
    _BoxUpPass = 2,
    _ApplyBloomPass = 3,
    _DebugBloomPass = 4,
    _StencilPass = 5,
    _DepthOfFieldPass = 6,
    _AreaLightSrcFilterPass = 7,
    _BlurWithDirDownPass = 8,
    _ApplyAreaLightPass = 9,
    _DebugAreaLightPass = 10,
}
