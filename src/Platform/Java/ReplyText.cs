using System.Text;

namespace Platform.Java;

/// <summary>
/// Fills the {names} of an answer template: a name in braces made of letters, digits and '_' is replaced by its
/// value, escaped for the inside of a JSON string (quotes, backslashes, control characters), so a value can never
/// break the JSON around it. Unknown names and every other brace stay as they are, so JSON templates need no
/// escaping of their own braces.
/// </summary>
public static class ReplyText
{
    public static string Fill(string template, IReadOnlyDictionary<string, string> values)
    {
        if (string.IsNullOrEmpty(template))
            return "";
        var text = new StringBuilder(template.Length + 32);
        int i = 0;
        while (i < template.Length)
        {
            char c = template[i];
            int end = c == '{' ? NameEnd(template, i + 1) : -1;
            if (end > i + 1 && values.TryGetValue(template.Substring(i + 1, end - i - 1), out string? value))
            {
                AppendEscaped(text, value);
                i = end + 1;
                continue;
            }
            text.Append(c);
            i++;
        }
        return text.ToString();
    }

    /// <summary>The index of the '}' closing a name that starts at <paramref name="start"/>, or -1.</summary>
    private static int NameEnd(string s, int start)
    {
        int i = start;
        while (i < s.Length && (char.IsAsciiLetterOrDigit(s[i]) || s[i] == '_'))
            i++;
        return i < s.Length && s[i] == '}' ? i : -1;
    }

    private static void AppendEscaped(StringBuilder text, string value)
    {
        foreach (char c in value)
        {
            switch (c)
            {
                case '"': text.Append("\\\""); break;
                case '\\': text.Append("\\\\"); break;
                case '\n': text.Append("\\n"); break;
                case '\r': text.Append("\\r"); break;
                case '\t': text.Append("\\t"); break;
                default:
                    if (c < 0x20)
                        text.Append("\\u").Append(((int)c).ToString("x4"));
                    else
                        text.Append(c);
                    break;
            }
        }
    }
}
