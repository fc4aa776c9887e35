/*
 * Turns a string into styled elements in a single left-to-right pass. Parse hands each "<" to
 * TryTag, which checks only the tag's own form; Parse then decides whether it fits what is open,
 * since only it holds the bold and italic counts and the colour and size stacks. An accepted tag
 * changes that state for the characters after it, while a refused one falls through and its "<"
 * becomes an ordinary glyph. The stacks are per thread and reused, so Parse empties them before
 * each string.
 */
using System.Globalization;

namespace Engine;

/// <summary>
/// Reads rich text into one element per character of the string (tags included). Tags: &lt;b&gt;, &lt;i&gt;,
/// &lt;size=N&gt;, &lt;color=#RRGGBB&gt; / #RRGGBBAA / a quoted value / a colour name, their closing tags, and
/// &lt;quad size=S width=W .../&gt; (an empty box S high and S × W wide; other attributes are read and ignored).
/// A tag that is unknown, malformed, or closes what is not open is shown as text.
/// </summary>
internal static class RichTextParser
{
    /// <summary>
    /// Looked up by TryColor when a value does not start with "#"; the comparer ignores case, so
    /// "Red" and "red" are the same, unlike the tag names themselves.
    /// </summary>
    private static readonly Dictionary<string, Color32> s_names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = new Color32(0, 255, 255, 255), ["cyan"] = new Color32(0, 255, 255, 255),
        ["black"] = new Color32(0, 0, 0, 255), ["blue"] = new Color32(0, 0, 255, 255),
        ["brown"] = new Color32(165, 42, 42, 255), ["darkblue"] = new Color32(0, 0, 160, 255),
        ["fuchsia"] = new Color32(255, 0, 255, 255), ["magenta"] = new Color32(255, 0, 255, 255),
        ["green"] = new Color32(0, 128, 0, 255), ["grey"] = new Color32(128, 128, 128, 255),
        ["gray"] = new Color32(128, 128, 128, 255), ["lightblue"] = new Color32(173, 216, 230, 255),
        ["lime"] = new Color32(0, 255, 0, 255), ["maroon"] = new Color32(128, 0, 0, 255),
        ["navy"] = new Color32(0, 0, 128, 255), ["olive"] = new Color32(128, 128, 0, 255),
        ["orange"] = new Color32(255, 165, 0, 255), ["purple"] = new Color32(128, 0, 128, 255),
        ["red"] = new Color32(255, 0, 0, 255), ["silver"] = new Color32(192, 192, 192, 255),
        ["teal"] = new Color32(0, 128, 128, 255), ["white"] = new Color32(255, 255, 255, 255),
        ["yellow"] = new Color32(255, 255, 0, 255),
    };

    /// <summary>
    /// Each thread starts with null here, so Parse creates the stacks on first use in a thread
    /// instead of in an initialiser.
    /// </summary>
    [ThreadStatic] private static Stack<Color32>? t_colors;
    [ThreadStatic] private static Stack<int>? t_sizes;

    /// <summary>The elements of <paramref name="s"/>; sizes in pixels (multiplied by <paramref name="scale"/>).</summary>
    public static TextElement[] Parse(string s, bool rich, Color32 color, int size, FontStyle style, float scale)
    {
        // One slot per UTF-16 unit, so an index in the result is also an index in the string;
        // layout and vertex order count on this.
        var result = new TextElement[s.Length];
        // The open colour and size tags, in stacks kept from call to call.
        Stack<Color32> colors = t_colors ??= new Stack<Color32>();
        Stack<int> sizes = t_sizes ??= new Stack<int>();
        // A string may leave tags open, and without clearing their colours and sizes would carry
        // over into the next text parsed on this thread.
        colors.Clear();
        sizes.Clear();
        // Counts rather than flags, so in "<b><b>x</b>y</b>" the y is still bold. Bold and italic
        // may close in any order, and neither can switch off the base style: with a bold base, a
        // lone "</b>" is shown as text.
        int bold = 0, italic = 0;
        bool baseBold = style is FontStyle.Bold or FontStyle.BoldAndItalic;
        bool baseItalic = style is FontStyle.Italic or FontStyle.BoldAndItalic;
        int i = 0;
        while (i < s.Length)
        {
            // Read before the tag is applied, so the characters of an opening tag carry the style
            // around it and those of a closing tag the style it ends.
            Color32 c = colors.Count > 0 ? colors.Peek() : color;
            int sz = sizes.Count > 0 ? sizes.Peek() : size;
            if (rich && s[i] == '<' && TryTag(s, i, out int end, out Tag tag))
            {
                bool accepted = true;
                switch (tag.Name)
                {
                    case "b": bold++; break;
                    case "/b": accepted = bold > 0; if (accepted) bold--; break;
                    case "i": italic++; break;
                    case "/i": accepted = italic > 0; if (accepted) italic--; break;
                    case "color": colors.Push(tag.Color); break;
                    case "/color": accepted = colors.Count > 0; if (accepted) colors.Pop(); break;
                    // Scaled and rounded to whole pixels, never below 1: N=20 at scale 1.5 gives
                    // 30, and N=0.3 at scale 1 gives 1 instead of 0.
                    case "size": sizes.Push(Math.Max(1, (int)MathF.Round(tag.Number * scale))); break;
                    case "/size": accepted = sizes.Count > 0; if (accepted) sizes.Pop(); break;
                }
                if (accepted)
                {
                    for (int k = i; k < end; k++)
                        result[k] = new TextElement { Kind = TextElementKind.Tag, Codepoint = s[k], Color = c, Size = sz };
                    // Only the "<" becomes the box; the rest of the tag stays Tag with no width.
                    // With size=20 width=1.5 at scale 2 the box is 40 high and 60 wide.
                    if (tag.Name == "quad")
                    {
                        result[i].Kind = TextElementKind.Quad;
                        result[i].QuadHeight = tag.Number * scale;
                        result[i].QuadWidth = tag.Number * tag.Width * scale;
                    }
                    i = end;
                    continue;
                }
            }
            // Also reached by a refused tag, which uses up only its "<". Scanning resumes at the
            // next character, so in "<x<b>" the "<x" is text and "<b>" still counts as a tag.
            var e = new TextElement
            {
                Codepoint = s[i], Color = c, Size = sz, Bold = baseBold || bold > 0, Italic = baseItalic || italic > 0,
                Kind = s[i] == '\n' ? TextElementKind.Newline : TextElementKind.Glyph,
            };
            // The first half carries the whole code point and the second only holds its slot. A
            // surrogate without its partner stays a glyph with its own unit as code point.
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            {
                e.Codepoint = char.ConvertToUtf32(s[i], s[i + 1]);
                result[i] = e;
                result[i + 1] = e with { Kind = TextElementKind.Continuation };
                i += 2;
                continue;
            }
            result[i] = e;
            i++;
        }
        return result;
    }

    /// <summary>
    /// Name tells which other fields mean something: Color for "color", Number for "size" and
    /// "quad", Width for "quad" alone. Closing tags set only Name.
    /// </summary>
    private struct Tag
    {
        public string Name;
        public Color32 Color;
        public float Number;
        public float Width;
    }

    /// <summary>Reads a tag starting at <paramref name="start"/>; <paramref name="end"/> is the index after its "&gt;".</summary>
    private static bool TryTag(string s, int start, out int end, out Tag tag)
    {
        tag = default;
        // The first ">" ends the tag even inside quotes. A "<" at the very end of the string finds
        // none and is text.
        end = s.IndexOf('>', start + 1);
        if (end < 0) return false;
        string body = s.Substring(start + 1, end - start - 1);
        end++;
        if (body.Length == 0) return false;
        // Whole-body, case-sensitive match, so "<B>" or "<b >" is text.
        switch (body)
        {
            case "b": case "/b": case "i": case "/i": case "/color": case "/size":
                tag.Name = body;
                return true;
        }
        if (body.StartsWith("color=", StringComparison.Ordinal))
        {
            if (!TryColor(Unquote(body.Substring(6)), out Color32 c)) return false;
            tag.Name = "color";
            tag.Color = c;
            return true;
        }
        if (body.StartsWith("size=", StringComparison.Ordinal))
        {
            // The invariant culture keeps "1.5" the same number on every machine; zero and
            // negative sizes make the tag text.
            if (!float.TryParse(Unquote(body.Substring(5)), NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || n <= 0f) return false;
            tag.Name = "size";
            tag.Number = n;
            return true;
        }
        // The length and space test keeps a longer word such as "quadrant" from passing as a quad.
        if (body.StartsWith("quad", StringComparison.Ordinal) && (body.Length == 4 || body[4] == ' '))
        {
            string attrs = body.Substring(4).TrimEnd();
            // Dropped before splitting, so that "size=20/" reads as 20 and a separate "/" is not
            // taken for an attribute without "=".
            if (attrs.EndsWith('/')) attrs = attrs.Substring(0, attrs.Length - 1);
            // A size of -1 means none was given, which refuses the tag below, while an explicit 0
            // is accepted. Width is a ratio to the height, so leaving it out gives a square.
            float size = -1f, width = 1f;
            foreach (string part in attrs.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                int eq = part.IndexOf('=');
                // A part without a key before "=" turns the whole tag into text, as in "<quad
                // size=20 bold>".
                if (eq <= 0) return false;
                string key = part.Substring(0, eq), value = Unquote(part.Substring(eq + 1));
                bool number = float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v);
                switch (key)
                {
                    case "size":
                        if (!number || v < 0f) return false;
                        size = v;
                        break;
                    case "width":
                        if (!number || v < 0f) return false;
                        width = v;
                        break;
                }
            }
            if (size < 0f) return false;
            tag.Name = "quad";
            tag.Number = size;
            tag.Width = width;
            return true;
        }
        return false;
    }

    private static string Unquote(string v)
    {
        // The length check stops a single quote character from serving as both opening and closing
        // quote. Unmatched quotes are left in place, so the number or colour then fails to parse.
        if (v.Length >= 2 && ((v[0] == '\'' && v[^1] == '\'') || (v[0] == '"' && v[^1] == '"'))) return v.Substring(1, v.Length - 2);
        return v;
    }

    private static bool TryColor(string v, out Color32 c)
    {
        c = default;
        if (v.StartsWith('#'))
        {
            string hex = v.Substring(1);
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint x))
                return false;
            // Six digits get an opaque alpha in the low byte, so both forms split alike: 336699
            // becomes 336699FF, which is 51, 102, 153, 255.
            if (hex.Length == 6) x = (x << 8) | 0xFF;
            c = new Color32((byte)(x >> 24), (byte)(x >> 16), (byte)(x >> 8), (byte)x);
            return true;
        }
        return s_names.TryGetValue(v, out c);
    }
}
