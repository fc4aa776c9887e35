namespace Engine;

/// <summary>An image element: the sprite (by name until sprites come with rendering), colour, fill and slicing.</summary>
public class Image : Graphic
{
    /// <summary>How the sprite fills the rectangle.</summary>
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    private string _spriteName = "";
    private Type _type;
    private float _fillAmount = 1f;
    private bool _preserveAspect;

    /// <summary>The name of the sprite shown; empty for a plain coloured rectangle.</summary>
    [SerializeProperty]
    public string spriteName
    {
        get => _spriteName;
        set
        {
            _spriteName = value ?? "";
            SetAllDirty();
        }
    }

    [SerializeProperty]
    public Type type
    {
        get => _type;
        set
        {
            _type = value;
            SetVerticesDirty();
        }
    }

    /// <summary>How much of a filled image shows, from 0 to 1 (clamped).</summary>
    [SerializeProperty]
    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            _fillAmount = Mathf.Clamp01(value);
            SetVerticesDirty();
        }
    }

    [SerializeProperty]
    public bool preserveAspect
    {
        get => _preserveAspect;
        set
        {
            _preserveAspect = value;
            SetVerticesDirty();
        }
    }
}
