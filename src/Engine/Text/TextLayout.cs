/*
 * Lays out one string at one font size and writes its vertices. Run is the only way in and fixes
 * the order: parse the rich text, measure advances, break into lines, then measure the lines, each
 * step reading what the one before stored. Width, Height and Fits are ready when Run returns,
 * which is enough for preferred sizes and the best-fit search; Bounds and VisibleCount are filled
 * only by Emit. Lines are ranges of element indices, and y grows upwards while line offsets count
 * downwards from the top of the text block.
 */
namespace Engine;

/// <summary>One layout of a string (see <see cref="TextGenerator"/> for the rules); the generator emits it.</summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Sideways shift per pixel above the baseline: a point 10 pixels up moves 2 to the right.
    /// </summary>
    private const float ItalicSlant = 0.2f;

    private readonly Font _font;
    private readonly TextElement[] _elements;
    private readonly Glyph?[] _glyphs;
    private readonly float[] _advance;
    /// <summary>
    /// Half-open ranges that follow one another without gaps from 0 to the end of the string, so
    /// every element belongs to exactly one line.
    /// </summary>
    private readonly List<(int Start, int End)> _lines = new();
    private float[] _lineSize = Array.Empty<float>();
    private float[] _lineAscent = Array.Empty<float>();
    private float[] _lineWidth = Array.Empty<float>();
    /// <summary>
    /// Distance from the top of the block down to the top of each line.
    /// </summary>
    private float[] _lineOffset = Array.Empty<float>();
    /// <summary>
    /// How many lines, counted from the first, Emit draws; less than the full count only when
    /// truncating.
    /// </summary>
    private int _keptLines;
    private float _left, _top, _extW, _extH, _lineSpacing;
    private int _pixelSize;
    private TextAnchor _anchor;

    private TextLayout(Font font, TextElement[] elements)
    {
        _font = font;
        _elements = elements;
        _glyphs = new Glyph?[elements.Length];
        _advance = new float[elements.Length];
    }

    /// <summary>
    /// True when no line was cut and the widest is within the extent; an extent width of zero or
    /// less sets no limit on width.
    /// </summary>
    public bool Fits { get; private set; }

    /// <summary>The widest line (pixels).</summary>
    public float Width { get; private set; }

    /// <summary>The height of every line (pixels).</summary>
    public float Height { get; private set; }

    public Rect Bounds { get; private set; }

    public int VisibleCount { get; private set; }

    public static TextLayout Run(string str, TextGenerationSettings settings, Font font, int size, bool forPreferred)
    {
        // A scale that is not positive, such as the 0 of default settings, counts as 1 so the text
        // does not collapse.
        float scale = settings.scaleFactor > 0f ? settings.scaleFactor : 1f;
        int px = Math.Max(1, (int)MathF.Round(size * scale));
        TextElement[] elements = RichTextParser.Parse(str, settings.richText, settings.color, px, settings.fontStyle, scale);
        var layout = new TextLayout(font, elements)
        {
            _pixelSize = px,
            _extW = settings.generationExtents.x * scale,
            _extH = settings.generationExtents.y * scale,
            _lineSpacing = settings.lineSpacing,
            _anchor = settings.textAnchor,
        };
        // Puts the pivot at the origin: a 200 × 100 extent with pivot (0.5, 0.5) has its left edge
        // at -100 and its top at 50.
        layout._left = -settings.pivot.x * layout._extW;
        layout._top = (1f - settings.pivot.y) * layout._extH;
        layout.Measure();
        bool wrap = settings.horizontalOverflow == HorizontalWrapMode.Wrap && layout._extW > 0f;
        layout.BreakLines(wrap);
        layout.MeasureLines(truncate: settings.verticalOverflow == VerticalWrapMode.Truncate && !forPreferred);
        return layout;
    }

    private void Measure()
    {
        // Missing glyphs are requested in batches before the loop below fetches them one at a
        // time.
        if (AnyGlyphMissing()) RequestMissing();
        for (int i = 0; i < _elements.Length; i++)
        {
            TextElement e = _elements[i];
            if (e.Kind == TextElementKind.Glyph)
            {
                Glyph g = _font.GetGlyph(e.Codepoint, e.Size, e.Bold);
                _glyphs[i] = g;
                // A tab is four times as wide as its own glyph. Tags, line breaks and second
                // surrogate halves are never assigned an advance and stay at 0.
                _advance[i] = e.Codepoint == '\t' ? g.Bitmap.Advance * 4 : g.Bitmap.Advance;
            }
            else if (e.Kind == TextElementKind.Quad)
            {
                _advance[i] = e.QuadWidth;
            }
        }
    }

    private bool AnyGlyphMissing()
    {
        foreach (TextElement e in _elements)
            if (e.Kind == TextElementKind.Glyph && !_font.HasGlyph(e.Codepoint, e.Size, e.Bold))
                return true;
        return false;
    }

    // The glyphs of each size and weight in one request, in the order they first appear.
    private void RequestMissing()
    {
        // Size and weight form the key because a glyph is fetched by both. Italic is left out,
        // since the slant is applied to the box when it is emitted.
        foreach (var group in Enumerable.Range(0, _elements.Length).Where(i => _elements[i].Kind == TextElementKind.Glyph)
                     .GroupBy(i => (_elements[i].Size, _elements[i].Bold)))
            _font.Request(group.Select(i => _elements[i].Codepoint), group.Key.Size, group.Key.Bold);
    }

    /// <summary>
    /// Whether a line may break on either side of the character without a space; BreakLines uses it
    /// both before and after the element.
    /// </summary>
    private static bool IsWide(int cp) => cp >= 0x2E80 && !(cp >= 0xFF61 && cp <= 0xFF9F);

    /// <summary>
    /// Greedy breaking: pen is the width of the line so far, and lastBreak is the latest index at
    /// which a new line could start, or -1 when there is none.
    /// </summary>
    private void BreakLines(bool wrap)
    {
        int n = _elements.Length;
        int lineStart = 0, lastBreak = -1;
        float pen = 0f;
        for (int i = 0; i < n; i++)
        {
            TextElement e = _elements[i];
            if (e.Kind == TextElementKind.Newline)
            {
                // The line break belongs to the line it ends, so text ending in one gets a
                // further, empty line.
                _lines.Add((lineStart, i + 1));
                lineStart = i + 1;
                pen = 0f;
                lastBreak = -1;
                continue;
            }
            bool glyph = e.Kind == TextElementKind.Glyph;
            // Set before the overflow test so that a wide character which does not fit can itself
            // move down.
            if (glyph && IsWide(e.Codepoint) && i > lineStart) lastBreak = i;
            float adv = _advance[i];
            // Requiring pen > 0 leaves an element wider than the extent alone on its line instead
            // of breaking forever in front of it, and adv > 0 keeps tags from causing a break. The
            // 0.01 absorbs float rounding.
            if (wrap && adv > 0f && pen > 0f && pen + adv > _extW + 0.01f)
            {
                // With 10-pixel characters and an extent of 50, "abc defg" overflows at "e";
                // lastBreak is 4, so "d" moves down too and pen is recounted as 10. A word with no
                // break point in its line is cut at i.
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                _lines.Add((lineStart, breakAt));
                lineStart = breakAt;
                pen = 0f;
                for (int k = breakAt; k < i; k++) pen += _advance[k];
                lastBreak = -1;
            }
            pen += adv;
            // The next line starts after the space, so the space stays at the end of the line it
            // follows.
            if (glyph && (e.Codepoint == ' ' || IsWide(e.Codepoint))) lastBreak = i + 1;
        }
        // Runs for an empty string as well, so there is at least one line.
        _lines.Add((lineStart, n));
    }

    private void MeasureLines(bool truncate)
    {
        int count = _lines.Count;
        _lineSize = new float[count];
        _lineAscent = new float[count];
        _lineWidth = new float[count];
        _lineOffset = new float[count];
        float y = 0f;
        Width = 0f;
        for (int l = 0; l < count; l++)
        {
            var (start, end) = _lines[l];
            int size = 0;
            float quad = 0f, pen = 0f, width = 0f;
            for (int i = start; i < end; i++)
            {
                TextElement e = _elements[i];
                if (e.Kind == TextElementKind.Glyph) size = Math.Max(size, e.Size);
                if (e.Kind == TextElementKind.Quad) quad = MathF.Max(quad, e.QuadHeight);
                pen += _advance[i];
                // Width moves only at visible characters, so spaces at the end of a line do not
                // shift centred or right-aligned text, while inner spaces count once something
                // follows them.
                bool trailing = e.Kind != TextElementKind.Quad && (e.Kind != TextElementKind.Glyph || e.Codepoint == ' ' || e.Codepoint == '\t');
                if (!trailing) width = pen;
            }
            // A line without glyphs still needs a height: it takes the size of its first element,
            // or the base size when it starts past the end of the string.
            if (size == 0) size = start < _elements.Length ? Math.Max(1, _elements[start].Size) : _pixelSize;
            _lineSize[l] = MathF.Max(size, quad);
            // A quad stands on the baseline, so a tall one pushes the baseline down far enough to
            // keep its top inside the line.
            _lineAscent[l] = MathF.Max(_font.Ascent(size), quad);
            _lineWidth[l] = width;
            _lineOffset[l] = y;
            Width = MathF.Max(Width, width);
            // Spacing stretches the step between lines but not the last line: two lines of 20 at
            // spacing 1.5 start at 0 and 30, for a height of 50.
            y += _lineSize[l] * (l < count - 1 ? _lineSpacing : 1f);
        }
        Height = count == 0 ? 0f : _lineOffset[count - 1] + _lineSize[count - 1];

        _keptLines = count;
        if (truncate)
        {
            // Stops at the first line whose bottom passes the extent, with half a pixel of
            // tolerance: three lines of 20 in an extent of 50 end at 20, 40 and 60, so two are
            // kept.
            _keptLines = 0;
            while (_keptLines < count && _lineOffset[_keptLines] + _lineSize[_keptLines] <= _extH + 0.5f) _keptLines++;
        }
        Fits = _keptLines == count && (Width <= _extW + 0.5f || _extW <= 0f);
    }

    /// <summary>Writes vertices, characters and lines (see <see cref="TextGenerator"/>).</summary>
    public void Emit(List<UIVertex> verts, List<UICharInfo> chars, List<UILineInfo> lines)
    {
        verts.Clear();
        chars.Clear();
        lines.Clear();
        float keptHeight = _keptLines == 0 ? 0f : _lineOffset[_keptLines - 1] + _lineSize[_keptLines - 1];
        // The anchor's value is read as three rows of three: 5 gives row 1, column 2, centred
        // vertically and aligned right.
        int row = (int)_anchor / 3, col = (int)_anchor % 3;
        // Only kept lines count towards the block. With the top at 50, an extent of 100 and a kept
        // height of 40, the block starts at 50, 20 or -10.
        float blockTop = row switch
        {
            0 => _top,
            1 => _top - (_extH - keptHeight) / 2f,
            _ => _top - _extH + keptHeight,
        };
        float xMin = float.MaxValue, xMax = float.MinValue;
        // Stands in for the closing quad's position when no line is kept: the left edge, on the
        // baseline a first line of the base size would have.
        Vector2 pen = new(_left, blockTop - _font.Ascent(_pixelSize));
        VisibleCount = 0;
        for (int l = 0; l < _keptLines; l++)
        {
            var (start, end) = _lines[l];
            float x = col switch
            {
                0 => _left,
                1 => _left + (_extW - _lineWidth[l]) / 2f,
                _ => _left + _extW - _lineWidth[l],
            };
            float top = blockTop - _lineOffset[l];
            float baseline = top - _lineAscent[l];
            lines.Add(new UILineInfo { startCharIdx = start, height = (int)MathF.Ceiling(_lineSize[l]), topY = top, leading = 0f });
            xMin = MathF.Min(xMin, x);
            xMax = MathF.Max(xMax, x + _lineWidth[l]);
            // Tag characters are emitted too. As kept lines run on from index 0, the vertices of
            // character i start at 4 × i.
            for (int i = start; i < end; i++)
            {
                chars.Add(new UICharInfo { cursorPos = new Vector2(x, baseline), charWidth = _advance[i] });
                EmitCharacter(verts, i, x, baseline);
                VisibleCount++;
                x += _advance[i];
            }
            pen = new Vector2(x, baseline);
        }
        UIVertex v = UIVertex.simpleVert;
        v.position = new Vector3(pen.x, pen.y, 0f);
        v.color = _elements.Length > 0 ? _elements[^1].Color : new Color32(255, 255, 255, 255);
        for (int k = 0; k < 4; k++) verts.Add(v);
        // With no line kept, xMin and xMax still hold their extreme starting values, so an empty
        // box is given instead.
        Bounds = _keptLines == 0 ? new Rect(_left, blockTop, 0f, 0f) : Rect.MinMaxRect(xMin, blockTop - keptHeight, xMax, blockTop);
    }

    /// <summary>
    /// Every path adds exactly four vertices, which keeps vertex and character indices in step.
    /// </summary>
    private void EmitCharacter(List<UIVertex> verts, int i, float x, float baseline)
    {
        TextElement e = _elements[i];
        UIVertex v = UIVertex.simpleVert;
        v.color = e.Color;
        Glyph? g = _glyphs[i];
        if (e.Kind == TextElementKind.Quad)
        {
            Box(verts, v, x, baseline, x + e.QuadWidth, baseline + e.QuadHeight, new Rect(0f, 0f, 0f, 0f), 0f, baseline);
            return;
        }
        if (e.Kind == TextElementKind.Glyph && g != null && g.HasPixels)
        {
            GlyphBitmap b = g.Bitmap;
            // The bitmap hangs down from its top edge: MaxY 12 and height 15 put its bottom 3
            // pixels below the baseline.
            float left = x + b.MinX, top = baseline + b.MaxY;
            Box(verts, v, left, top - b.Height, left + b.Width, top, _font.UvRect(g), e.Italic ? ItalicSlant : 0f, baseline);
            return;
        }
        v.position = new Vector3(x, baseline, 0f);
        for (int k = 0; k < 4; k++) verts.Add(v);
    }

    private static void Box(List<UIVertex> verts, UIVertex v, float xMin, float yMin, float xMax, float yMax, Rect uv, float slant, float baseline)
    {
        // Shifts are measured from the baseline, so parts below it lean the other way: at slant
        // 0.2, a top 10 above moves 2 right and a bottom 5 below moves 1 left.
        float topShift = (yMax - baseline) * slant, bottomShift = (yMin - baseline) * slant;
        v.position = new Vector3(xMin + topShift, yMax, 0f);
        v.uv0 = new Vector2(uv.xMin, uv.yMax);
        verts.Add(v);
        v.position = new Vector3(xMax + topShift, yMax, 0f);
        v.uv0 = new Vector2(uv.xMax, uv.yMax);
        verts.Add(v);
        v.position = new Vector3(xMax + bottomShift, yMin, 0f);
        v.uv0 = new Vector2(uv.xMax, uv.yMin);
        verts.Add(v);
        v.position = new Vector3(xMin + bottomShift, yMin, 0f);
        v.uv0 = new Vector2(uv.xMin, uv.yMin);
        verts.Add(v);
    }
}
