using System.Text;
using Debug = Engine.Debug;

namespace Client;

/// <summary>
/// Reads the verified-MD5 cache ("updateFileMD5.txt": lines "path : md5\n", a later line for a path replacing an
/// earlier one) at the start of a compare. When two or more lines repeat an earlier path, or lines without
/// " : " had to be skipped, the file is rewritten with one line per path in the order the paths first appeared.
/// The caller holds the cache buffer's lock.
/// </summary>
public static class UpdateFileMd5Cache
{
    private static readonly UTF8Encoding s_utf8 = new(false);

    /// <summary>The cache as a map from path to MD5; a missing or unreadable file gives an empty map.</summary>
    public static Dictionary<string, string> Read(string file)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!XFileTools.Exists(file))
            return map;
        string text;
        try
        {
            text = File.ReadAllText(file, s_utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The MD5 cache " + file + " cannot be read; every present file is hashed: " + e.Message);
            return map;
        }

        var order = new List<string>();
        int repeats = 0;
        int skipped = 0;
        using (var reader = new StringReader(text))
        {
            string? line;
            while ((line = reader.ReadLine()) != null)
            {
                if (line.Length == 0)
                    continue;
                int at = line.IndexOf(ServerResListParser.Separator, StringComparison.Ordinal);
                if (at < 0)
                {
                    // A line cut short by an interrupted write; the file is only a shortcut, so it is dropped.
                    skipped++;
                    continue;
                }
                string path = line[..at];
                string md5 = line[(at + ServerResListParser.Separator.Length)..];
                if (map.ContainsKey(path))
                    repeats++;
                else
                    order.Add(path);
                map[path] = md5;
            }
        }
        if (skipped > 0)
            Debug.LogWarning($"The MD5 cache {file} has {skipped} line(s) without \" : \"; they are dropped");
        if (repeats >= 2 || skipped > 0)
            Rewrite(file, order, map);
        return map;
    }

    private static void Rewrite(string file, List<string> order, Dictionary<string, string> map)
    {
        var text = new StringBuilder();
        foreach (string path in order)
            text.Append(path).Append(ServerResListParser.Separator).Append(map[path]).Append('\n');
        try
        {
            File.WriteAllText(file, text.ToString(), s_utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning("The MD5 cache " + file + " cannot be rewritten: " + e.Message);
        }
    }
}
