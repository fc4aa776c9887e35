namespace Engine;

/// <summary>
/// Runs each particle through frames of its texture: the tiles of a <see cref="numTilesX"/> by
/// <see cref="numTilesY"/> grid (read left to right from the top row, over the whole sheet or along one row), or
/// the <see cref="sprites"/> (of one texture). The frame follows <see cref="frameOverTime"/> (0 to 1 of the
/// frames) over the life <see cref="cycleCount"/> times, over the particle's speed between the two ends of
/// <see cref="speedRange"/>, or at <see cref="fps"/> frames a second, by <see cref="timeMode"/>.
/// </summary>
[Serializable]
public sealed class TextureSheetAnimationModule
{
    public bool enabled;
    public ParticleSystemAnimationMode mode = ParticleSystemAnimationMode.Grid;
    public ParticleSystemAnimationType animation = ParticleSystemAnimationType.WholeSheet;
    public ParticleSystemAnimationTimeMode timeMode = ParticleSystemAnimationTimeMode.Lifetime;
    public int numTilesX = 1;
    public int numTilesY = 1;
    public int rowIndex;
    public bool useRandomRow;
    public MinMaxCurve frameOverTime = new(1f, AnimationCurve.Linear(0f, 0f, 1f, 1f));
    public float cycleCount = 1f;
    public Vector2 speedRange = new(0f, 1f);
    public float fps = 30f;
    public List<Sprite> sprites = new();

    public int spriteCount => sprites.Count;

    public void AddSprite(Sprite sprite) => sprites.Add(sprite);

    public Sprite? GetSprite(int index) => index >= 0 && index < sprites.Count ? sprites[index] : null;

    /// <summary>How many frames the particle runs through.</summary>
    private int FrameCount => mode == ParticleSystemAnimationMode.Sprites
        ? sprites.Count
        : animation == ParticleSystemAnimationType.SingleRow ? Math.Max(1, numTilesX) : Math.Max(1, numTilesX) * Math.Max(1, numTilesY);

    /// <summary>The texture rectangle (0..1, origin bottom left) of the particle's present frame.</summary>
    internal Rect FrameRect(in Particle p)
    {
        int frames = FrameCount;
        if (frames <= 0) return new Rect(0f, 0f, 1f, 1f);
        float life = p.startLifetime > 0f ? 1f - p.remainingLifetime / p.startLifetime : 0f;
        float phase = timeMode switch
        {
            ParticleSystemAnimationTimeMode.Speed => Mathf.InverseLerp(speedRange.x, speedRange.y, p.velocity.magnitude),
            ParticleSystemAnimationTimeMode.FPS => (p.startLifetime - p.remainingLifetime) * fps / frames,
            _ => frameOverTime.Evaluate(Frac(life * Math.Max(1f, cycleCount)), p.randomValue),
        };
        phase = timeMode == ParticleSystemAnimationTimeMode.FPS ? Frac(phase) : Mathf.Clamp01(phase);
        int frame = Math.Min(frames - 1, (int)(phase * frames));
        if (mode == ParticleSystemAnimationMode.Sprites)
        {
            Sprite? s = sprites[frame];
            if (s == null || s.texture == null) return new Rect(0f, 0f, 1f, 1f);
            Rect r = s.textureRect;
            float w = s.texture.width, h = s.texture.height;
            return new Rect(r.x / w, r.y / h, r.width / w, r.height / h);
        }
        int tx = Math.Max(1, numTilesX), ty = Math.Max(1, numTilesY);
        int row = animation == ParticleSystemAnimationType.SingleRow
            ? (useRandomRow ? (int)(p.randomValue * ty) % ty : Math.Clamp(rowIndex, 0, ty - 1))
            : frame / tx;
        int column = frame % tx;
        return new Rect(column / (float)tx, 1f - (row + 1) / (float)ty, 1f / tx, 1f / ty);
    }

    private static float Frac(float x) => x - MathF.Floor(x);
}
