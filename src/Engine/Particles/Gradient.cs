/*
 * Evaluates a colour from two independent key lists, one for red, green and blue and one for
 * alpha. The property setters copy and sort the keys by time, and Evaluate relies on that order to
 * find the two neighbours of a time by a linear scan. MinMaxGradient calls it with either a
 * particle's time or its random number.
 */
namespace Engine;

/// <summary>
/// Colours and alphas over a time from 0 to 1, each blended linearly between its neighbouring keys and held
/// before the first key and after the last. Without keys it is opaque white.
/// </summary>
[Serializable]
public class Gradient
{
    private GradientColorKey[] _colorKeys = { new(Color.white, 0f), new(Color.white, 1f) };
    private GradientAlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    [SerializeProperty]
    public GradientColorKey[] colorKeys
    {
        // Returns a copy of the array, so replacing an element has no effect until the array is
        // assigned back.
        get => (GradientColorKey[])_colorKeys.Clone();
        set
        {
            // Copies before sorting so the caller's array keeps its order; null becomes an empty
            // list.
            _colorKeys = (value ?? Array.Empty<GradientColorKey>()).ToArray();
            // Array.Sort is not stable, so keys with equal times may end up in either order.
            Array.Sort(_colorKeys, (a, b) => a.time.CompareTo(b.time));
        }
    }

    [SerializeProperty]
    public GradientAlphaKey[] alphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set
        {
            _alphaKeys = (value ?? Array.Empty<GradientAlphaKey>()).ToArray();
            Array.Sort(_alphaKeys, (a, b) => a.time.CompareTo(b.time));
        }
    }

    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        // Goes through the properties so that both lists are copied and sorted.
        this.colorKeys = colorKeys;
        this.alphaKeys = alphaKeys;
    }

    public Color Evaluate(float time)
    {
        Color c = Color.white;
        if (_colorKeys.Length > 0)
        {
            int i = 0;
            while (i < _colorKeys.Length && _colorKeys[i].time < time) i++;
            // Index i is the first key at or after time, so 0 means time is not past the first
            // key.
            if (i == 0) c = _colorKeys[0].color;
            else if (i == _colorKeys.Length) c = _colorKeys[^1].color;
            else
            {
                GradientColorKey a = _colorKeys[i - 1], b = _colorKeys[i];
                c = Color.Lerp(a.color, b.color, b.time > a.time ? (time - a.time) / (b.time - a.time) : 1f);
            }
        }
        float alpha = 1f;
        if (_alphaKeys.Length > 0)
        {
            int i = 0;
            while (i < _alphaKeys.Length && _alphaKeys[i].time < time) i++;
            if (i == 0) alpha = _alphaKeys[0].alpha;
            else if (i == _alphaKeys.Length) alpha = _alphaKeys[^1].alpha;
            else
            {
                GradientAlphaKey a = _alphaKeys[i - 1], b = _alphaKeys[i];
                // With alpha 0 at 0.2 and 1 at 0.6, time 0.3 gives 0.1 / 0.4, an alpha of 0.25.
                alpha = Mathf.Lerp(a.alpha, b.alpha, b.time > a.time ? (time - a.time) / (b.time - a.time) : 1f);
            }
        }
        // Any alpha stored in the colour keys is ignored; the alpha keys decide it.
        return new Color(c.r, c.g, c.b, alpha);
    }
}
