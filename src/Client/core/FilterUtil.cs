using System.Text;
using Engine;

namespace Client;

/// <summary>
/// Masks forbidden words with "*" in texts that players type. The word list is the text asset "filterwords" of the
/// bundle "assets/filter/filterwords.vessarn", one word per "\r\n"-ended line, loaded on the first filter call and
/// kept for the rest of the run. Words compare by UTF-16 code unit, case-sensitively; at each position the first
/// word in list order that matches wins. Before a non-ASCII character of a word any run of ASCII characters in the
/// text is skipped and masked with the word, so "中 a 国" is caught by the word "中国". Main thread only.
/// </summary>
public static class FilterUtil
{
    public const string WordBundle = "assets/filter/filterwords.vessarn";
    public const string WordAsset = "filterwords";

    private static Dictionary<char, List<string>>? m_firstWordDict;

    /// <summary>The text with every matched word masked; null stays null.</summary>
    public static string? FilterString(string? text)
    {
        if (m_firstWordDict == null)
            LoadFirstWordDict();
        if (string.IsNullOrEmpty(text))
            return text;
        return Mask(text, m_firstWordDict!);
    }

    /// <summary>
    /// Filters the text but leaves the spans of <paramref name="indexArray"/> as they are: pairs of a 1-based start
    /// and a length, ascending and not overlapping. An empty array or one of odd length filters the whole text. A
    /// start of 0 or less, or past the end of the text, is logged and gives null.
    /// </summary>
    public static string? FilterStringEx(string? text, int[]? indexArray)
    {
        if (text == null || indexArray == null || indexArray.Length == 0 || indexArray.Length % 2 != 0)
            return FilterString(text);
        var result = new StringBuilder(text.Length);
        int pos = 0;
        for (int i = 0; i < indexArray.Length; i += 2)
        {
            int start = indexArray[i];
            if (start <= 0 || start > text.Length)
            {
                XLog.LogError("FilterStringEx: the span start " + start + " is outside the text of " + text.Length + " characters");
                return null;
            }
            int from = Math.Max(start - 1, pos);
            result.Append(FilterString(text[pos..from]));
            long end = (long)from + Math.Max(0, indexArray[i + 1]);
            if (end >= text.Length)
                return result.Append(text, from, text.Length - from).ToString();
            result.Append(text, from, (int)end - from);
            pos = (int)end;
        }
        return result.Append(FilterString(text[pos..])).ToString();
    }

    /// <summary>Starts with an empty word map and asks for the word list; what arrives fills the map.</summary>
    public static void LoadFirstWordDict()
    {
        var dict = new Dictionary<char, List<string>>();
        m_firstWordDict = dict;
        ResourceManager.GetInstance().LoadAsset(WordBundle, WordAsset, typeof(TextAsset), loaded =>
        {
            if (loaded is TextAsset asset)
                Fill(dict, asset.text);
            else
                XLog.LogWarning("FilterUtil: the word list did not load; texts pass unfiltered");
        });
    }

    /// <summary>Adds the words of a list text to the map, each under its first character, in list order.</summary>
    internal static void Fill(Dictionary<char, List<string>> dict, string? list)
    {
        foreach (string piece in (list ?? "").Split("\r\n"))
        {
            string word = piece.Trim();
            if (word.Length == 0)
                continue;
            if (!dict.TryGetValue(word[0], out List<string>? words))
                dict[word[0]] = words = new List<string>();
            words.Add(word);
        }
    }

    /// <summary>Forgets the word map, so the next call loads the list again.</summary>
    internal static void ResetForTests() => m_firstWordDict = null;

    private static string Mask(string text, Dictionary<char, List<string>> dict)
    {
        char[] copy = text.ToCharArray();
        for (int p = 0; p < copy.Length; p++)
        {
            if (!dict.TryGetValue(copy[p], out List<string>? words))
                continue;
            foreach (string word in words)
            {
                if (word.Length == 0)
                    break;
                int consumed = Match(copy, p, word);
                if (consumed > 0)
                {
                    Array.Fill(copy, '*', p, consumed);
                    break;
                }
            }
        }
        return new string(copy);
    }

    /// <summary>The number of text characters <paramref name="word"/> covers from <paramref name="p"/>; 0 when it fails.</summary>
    private static int Match(char[] text, int p, string word)
    {
        int k = 0;
        int j = 0;
        while (p + j < text.Length)
        {
            if (text[p + j] != word[k])
            {
                if (word[k] < 128)
                    return 0;
                while (text[p + j] != word[k])
                {
                    if (text[p + j] >= 128 || p + j + 1 >= text.Length)
                        return 0;
                    j++;
                }
            }
            j++;
            k++;
            if (k == word.Length)
                return j;
        }
        return 0;
    }
}
