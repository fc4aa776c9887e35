using System.Globalization;
using System.Text;

namespace Client;

/// <summary>The small JSON texts the hot update hands to the scripts. Every text value is escaped, so a message
/// with quotes, backslashes or line breaks still gives valid JSON.</summary>
public static class UpdateJson
{
    /// <summary><paramref name="text"/> as the inside of a JSON string (without the enclosing quotes).</summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text))
            return "";
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '\n': sb.Append("\\n"); break;
                case '\r': sb.Append("\\r"); break;
                case '\t': sb.Append("\\t"); break;
                case '\b': sb.Append("\\b"); break;
                case '\f': sb.Append("\\f"); break;
                default:
                    if (c < 0x20 || c == '\u2028' || c == '\u2029')
                        sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else
                        sb.Append(c);
                    break;
            }
        }
        return sb.ToString();
    }

    /// <summary>{"type":N,"msg":"…"} with the message escaped.</summary>
    public static string Failure(int type, string message) =>
        "{\"type\":" + type.ToString(CultureInfo.InvariantCulture) + ",\"msg\":\"" + Escape(message) + "\"}";

    /// <summary>{"successType":N,"failCount":M}, without blanks.</summary>
    public static string DownloadResult(int successType, int failCount) =>
        "{\"successType\":" + successType.ToString(CultureInfo.InvariantCulture) +
        ",\"failCount\":" + failCount.ToString(CultureInfo.InvariantCulture) + "}";
}
