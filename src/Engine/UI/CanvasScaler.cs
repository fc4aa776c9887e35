namespace Engine;

/// <summary>
/// Sets the scale factor of the canvas on its object. With <see cref="ScaleMode.ScaleWithScreenSize"/> the
/// factor follows the screen against <see cref="referenceResolution"/> (W × H screen, Rw × Rh reference):
/// <see cref="ScreenMatchMode.MatchWidthOrHeight"/> blends the two ratios in log space with the weight w =
/// <see cref="matchWidthOrHeight"/>, 2^lerp(log2(W/Rw), log2(H/Rh), w); <see cref="ScreenMatchMode.Expand"/>
/// takes the smaller ratio (the whole reference stays visible), <see cref="ScreenMatchMode.Shrink"/> the larger.
/// <see cref="ScaleMode.ConstantPixelSize"/> uses <see cref="scaleFactor"/>; <see cref="ScaleMode.ConstantPhysicalSize"/>
/// the screen's dots per inch against <see cref="defaultSpriteDPI"/>.
/// </summary>
[RequireComponent(typeof(Canvas))]
public class CanvasScaler : UIBehaviour
{
    public enum ScaleMode
    {
        ConstantPixelSize = 0,
        ScaleWithScreenSize = 1,
        ConstantPhysicalSize = 2,
    }

    public enum ScreenMatchMode
    {
        MatchWidthOrHeight = 0,
        Expand = 1,
        Shrink = 2,
    }

    public enum Unit
    {
        Centimeters = 0,
        Millimeters = 1,
        Inches = 2,
        Points = 3,
        Picas = 4,
    }

    private float _matchWidthOrHeight;

    [SerializeProperty]
    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;

    [SerializeProperty]
    public float referencePixelsPerUnit { get; set; } = 100f;

    [SerializeProperty]
    public float scaleFactor { get; set; } = 1f;

    [SerializeProperty]
    public Vector2 referenceResolution { get; set; } = new(1280f, 720f);

    [SerializeProperty]
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height (clamped to 0..1).</summary>
    [SerializeProperty]
    public float matchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => _matchWidthOrHeight = Mathf.Clamp01(value);
    }

    [SerializeProperty]
    public Unit physicalUnit { get; set; } = Unit.Points;

    [SerializeProperty]
    public float fallbackScreenDPI { get; set; } = 96f;

    [SerializeProperty]
    public float defaultSpriteDPI { get; set; } = 96f;

    [SerializeProperty]
    public float dynamicPixelsPerUnit { get; set; } = 1f;

    /// <summary>The factor for a screen of <paramref name="screen"/> pixels.</summary>
    public static float ScaleFor(Vector2 screen, Vector2 reference, ScreenMatchMode mode, float match)
    {
        if (reference.x <= 0f || reference.y <= 0f || screen.x <= 0f || screen.y <= 0f) return 1f;
        float rw = screen.x / reference.x, rh = screen.y / reference.y;
        return mode switch
        {
            ScreenMatchMode.Expand => MathF.Min(rw, rh),
            ScreenMatchMode.Shrink => MathF.Max(rw, rh),
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(rw), MathF.Log2(rh), Mathf.Clamp01(match))),
        };
    }

    /// <summary>The factor this scaler gives now.</summary>
    public float ComputeScaleFactor()
    {
        Canvas? canvas = GetComponent<Canvas>();
        Vector2 screen = canvas != null ? canvas.ScreenSize : new Vector2(Screen.width, Screen.height);
        return uiScaleMode switch
        {
            ScaleMode.ScaleWithScreenSize => ScaleFor(screen, referenceResolution, screenMatchMode, _matchWidthOrHeight),
            ScaleMode.ConstantPhysicalSize => (Screen.dpi > 0f ? Screen.dpi : fallbackScreenDPI) / MathF.Max(1f, defaultSpriteDPI),
            _ => scaleFactor,
        };
    }

    /// <summary>Sets the canvas's factor (the canvas calls this before fitting itself).</summary>
    internal void Handle()
    {
        Canvas? canvas = GetComponent<Canvas>();
        if (canvas == null || !canvas.isRootCanvas || canvas.renderMode == RenderMode.WorldSpace) return;
        float f = ComputeScaleFactor();
        if (f > 0f) canvas.scaleFactor = f;
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Handle();
    }

    protected override void OnDisable()
    {
        Canvas? canvas = GetComponent<Canvas>();
        if (canvas != null && canvas.renderMode != RenderMode.WorldSpace) canvas.scaleFactor = 1f;
        base.OnDisable();
    }
}
