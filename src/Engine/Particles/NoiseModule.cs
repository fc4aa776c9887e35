namespace Engine;

/// <summary>
/// A smooth random push on each particle (units a second, up to <see cref="strength"/>), from a value-noise field
/// sampled at the particle's position times <see cref="frequency"/> and scrolled by <see cref="scrollSpeed"/> over
/// time. <see cref="quality"/> gives the field's dimensions: one (the same push along every axis), two or three.
/// </summary>
[Serializable]
public sealed class NoiseModule
{
    public bool enabled;
    public float strength = 1f;
    public float frequency = 0.5f;
    public float scrollSpeed;
    public ParticleSystemNoiseQuality quality = ParticleSystemNoiseQuality.High;

    /// <summary>The push at <paramref name="p"/> at <paramref name="time"/>, each axis in -strength..strength.</summary>
    internal Vector3 Sample(Vector3 p, float time)
    {
        Vector3 q = p * frequency;
        float s = time * scrollSpeed;
        return quality switch
        {
            ParticleSystemNoiseQuality.Low => Vector3.one * (Value(q.x + q.y + q.z + s, 0f, 0f) * strength),
            ParticleSystemNoiseQuality.Medium => new Vector3(Value(q.x + s, q.y, 0f), Value(q.x + 31.4f, q.y + s, 0f), 0f) * strength,
            _ => new Vector3(Value(q.x + s, q.y, q.z), Value(q.x + 31.4f, q.y + s, q.z), Value(q.x, q.y + 17.3f, q.z + s)) * strength,
        };
    }

    /// <summary>Trilinear value noise with smooth steps, in -1..1.</summary>
    private static float Value(float x, float y, float z)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y), iz = (int)MathF.Floor(z);
        float fx = Smooth(x - ix), fy = Smooth(y - iy), fz = Smooth(z - iz);
        float Lerp(float a, float b, float t) => a + (b - a) * t;
        float x00 = Lerp(Hash(ix, iy, iz), Hash(ix + 1, iy, iz), fx);
        float x10 = Lerp(Hash(ix, iy + 1, iz), Hash(ix + 1, iy + 1, iz), fx);
        float x01 = Lerp(Hash(ix, iy, iz + 1), Hash(ix + 1, iy, iz + 1), fx);
        float x11 = Lerp(Hash(ix, iy + 1, iz + 1), Hash(ix + 1, iy + 1, iz + 1), fx);
        return Lerp(Lerp(x00, x10, fy), Lerp(x01, x11, fy), fz);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Hash(int x, int y, int z)
    {
        uint h = (uint)(x * 374761393 + y * 668265263 + z * 1274126177);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
