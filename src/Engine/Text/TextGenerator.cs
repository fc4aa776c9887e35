namespace Engine;

/// <summary>
/// Lays a string out in a rectangle and gives its vertices: four for every character of the string, the
/// characters of rich-text tags included, corners top-left, top-right, bottom-right, bottom-left. A drawn
/// character has its glyph's box; a tag character, a line break, a space and the second half of a surrogate
/// pair have a degenerate quad at the pen position (the pen's x on the line's baseline); a
/// &lt;quad size=S width=W/&gt; tag has an empty box S high and S × W wide on the four vertices of its "&lt;",
/// standing on the baseline. After the characters comes one more degenerate quad at the pen position after
/// the last character, so whoever copies the mesh copies all vertices but the last four. Characters of lines
/// cut off by <see cref="VerticalWrapMode.Truncate"/> have no vertices.
/// <para>
/// Positions are pixels (sizes and the extent multiplied by the settings' scale factor) with the rectangle's
/// pivot at the origin; the texture coordinates point into the font's atlas. Lines break at a line break and,
/// with <see cref="HorizontalWrapMode.Wrap"/>, before a word that would pass the right edge (between any two
/// CJK characters, inside a word longer than the line). A line is as high as its largest character size (or
/// quad), times the line spacing between lines; italics lean by a fifth of the height above the baseline.
/// </para>
/// <para>
/// One text lays out at most <see cref="MaxCharacters"/> characters (the common UI toolkits' 65,000-vertex limit at
/// four vertices a character, with the closing quad): a longer string is cropped there (never inside a surrogate
/// pair) and the generator logs a warning once, until it is given a string that fits again. So a huge string costs
/// a bounded layout.
/// </para>
/// </summary>
public sealed class TextGenerator
{

    private readonly List<UIVertex> _verts = new();
    private readonly List<UICharInfo> _chars = new();
    private readonly List<UILineInfo> _lines = new();
    private string? _lastString;
    private TextGenerationSettings _lastSettings;
    private int _lastAtlasVersion = -1;
    private bool _croppedLogged;

    /// <summary>The most characters one text lays out.</summary>
    public const int MaxCharacters = 65000 / 4 - 1;

    public TextGenerator()
    {
    }

    public TextGenerator(int initialCapacity)
    {
        _verts.Capacity = Math.Clamp(initialCapacity, 0, MaxCharacters) * 4 + 4;
    }

    public IList<UIVertex> verts => _verts;

    public IList<UICharInfo> characters => _chars;

    public IList<UILineInfo> lines => _lines;

    public int vertexCount => _verts.Count;

    public int characterCount => _chars.Count;

    /// <summary>The characters that got vertices.</summary>
    public int characterCountVisible { get; private set; }

    public int lineCount => _lines.Count;

    /// <summary>The box of the laid-out text (pixels).</summary>
    public Rect rectExtents { get; private set; }

    public int fontSizeUsedForBestFit { get; private set; }

    public UIVertex[] GetVerticesArray() => _verts.ToArray();

    public UICharInfo[] GetCharactersArray() => _chars.ToArray();

    public UILineInfo[] GetLinesArray() => _lines.ToArray();

    public void GetVertices(List<UIVertex> vertices)
    {
        vertices.Clear();
        vertices.AddRange(_verts);
    }

    /// <summary>Forgets the last layout, so the next <see cref="Populate"/> lays out again.</summary>
    public void Invalidate() => _lastString = null;

    /// <summary>Lays out <paramref name="str"/>; false when there is no font.</summary>
    public bool Populate(string str, TextGenerationSettings settings) => PopulateWithErrors(str, settings, null);

    public bool PopulateWithErrors(string str, TextGenerationSettings settings, GameObject? context)
    {
        str = Crop(str, context);
        Font? font = Object.IsAlive(settings.font) ? settings.font : null;
        if (font == null)
        {
            _verts.Clear();
            _chars.Clear();
            _lines.Clear();
            Debug.LogError($"Text generation needs a font{(context != null ? " (" + context.name + ")" : "")}.");
            return false;
        }
        if (_lastString == str && _lastSettings.Equals(settings) && _lastAtlasVersion == font.AtlasVersion) return true;

        int size = settings.fontSize;
        if (settings.resizeTextForBestFit)
        {
            int max = Math.Max(1, settings.resizeTextMaxSize), min = Math.Clamp(settings.resizeTextMinSize, 1, max);
            size = min;
            for (int s = max; s >= min; s--)
            {
                var layout = TextLayout.Run(str, settings, font, s, forPreferred: false);
                if (layout.Fits)
                {
                    size = s;
                    break;
                }
            }
        }
        fontSizeUsedForBestFit = size;
        TextLayout result = TextLayout.Run(str, settings, font, size, forPreferred: false);
        result.Emit(_verts, _chars, _lines);
        characterCountVisible = result.VisibleCount;
        rectExtents = result.Bounds;
        _lastString = str;
        _lastSettings = settings;
        _lastAtlasVersion = font.AtlasVersion;
        return true;
    }

    /// <summary>The width of the longest line of <paramref name="str"/> without wrapping (pixels).</summary>
    public float GetPreferredWidth(string str, TextGenerationSettings settings)
    {
        Font? font = Object.IsAlive(settings.font) ? settings.font : null;
        if (font == null) return 0f;
        settings.horizontalOverflow = HorizontalWrapMode.Overflow;
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        return TextLayout.Run(Crop(str, null), settings, font, settings.fontSize, forPreferred: true).Width;
    }

    /// <summary>The height of <paramref name="str"/> wrapped at the settings' extent width (pixels).</summary>
    public float GetPreferredHeight(string str, TextGenerationSettings settings)
    {
        Font? font = Object.IsAlive(settings.font) ? settings.font : null;
        if (font == null) return 0f;
        settings.verticalOverflow = VerticalWrapMode.Overflow;
        return TextLayout.Run(Crop(str, null), settings, font, settings.fontSize, forPreferred: true).Height;
    }

    /// <summary>The string cut to <see cref="MaxCharacters"/> (logged once while strings keep being too long).</summary>
    private string Crop(string? str, GameObject? context)
    {
        str ??= "";
        if (str.Length <= MaxCharacters)
        {
            _croppedLogged = false;
            return str;
        }
        if (!_croppedLogged)
        {
            _croppedLogged = true;
            Debug.LogWarning($"A text of {str.Length} characters is cropped to the {MaxCharacters} one text can lay out"
                + (context != null ? " (" + context.name + ")" : "") + ".");
        }
        int end = MaxCharacters;
        if (char.IsHighSurrogate(str[end - 1]))
            end--;
        // The same cropped string is kept for the same input, so an unchanged text is not laid out again.
        if (ReferenceEquals(str, _lastInput) && _lastCropped != null)
            return _lastCropped;
        _lastInput = str;
        _lastCropped = str.Substring(0, end);
        return _lastCropped;
    }

    private string? _lastInput;
    private string? _lastCropped;
}
