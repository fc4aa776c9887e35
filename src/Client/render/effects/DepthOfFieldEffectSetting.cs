namespace Client;

/// <summary>The depth of field of one effect level, with the light-shaft radius the zoom fade reaches.</summary>
public sealed class DepthOfFieldEffectSetting
{
    public bool dofEnable;
    public int iterations;
    public float focusDepth;
    public float farBlurScale;
    public float zoomInAreaLradius;
}
