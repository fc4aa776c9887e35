namespace Engine;

/// <summary>Field-of-view and orthographic-size tweens of a camera; the tween's target is the camera.</summary>
public static class CameraTweens
{
    public static TweenerCore<float> TweenFieldOfView(this Camera camera, float endValue, float duration) =>
        Tweens.Bind(Tweens.To(() => camera.fieldOfView, v => camera.fieldOfView = v, endValue, duration), camera, nameof(TweenFieldOfView));

    public static TweenerCore<float> TweenOrthoSize(this Camera camera, float endValue, float duration) =>
        Tweens.Bind(Tweens.To(() => camera.orthographicSize, v => camera.orthographicSize = v, endValue, duration), camera, nameof(TweenOrthoSize));
}
