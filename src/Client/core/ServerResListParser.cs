using System.Globalization;

namespace Client;

/// <summary>
/// Reads the server list: UTF-8 text, one entry per line (a line ends at "\n", "\r\n" or "\r"; blank lines are
/// skipped), fields separated by " : ": path, MD5, size (unsigned 64-bit), level, package, a field that is not read,
/// encoded flag (signed 32-bit each); fields after the seventh are ignored. A line with fewer fields, a field that
/// is not a number where one is needed, or a repeated path makes the whole list invalid. An entry whose path is not
/// a safe relative path (<see cref="UpdatePathGuard"/>) is refused and skipped, with its line reported, before any
/// file is touched for it. Stateless; any thread.
/// </summary>
public static class ServerResListParser
{
    public const string Separator = " : ";
    public const int FieldCount = 7;

    /// <summary>
    /// Parses <paramref name="text"/> into entries in list order. False with a message when the list is invalid;
    /// <paramref name="refused"/> receives the line of every entry skipped for its path.
    /// </summary>
    public static bool TryParse(string text, out List<ResourceUpdater.ResourceInfo> entries, out string error, Action<string>? refused = null)
    {
        entries = new List<ResourceUpdater.ResourceInfo>();
        error = "";
        var seen = new HashSet<string>(StringComparer.Ordinal);
        int number = 0;
        using var reader = new StringReader(text);
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            number++;
            if (line.Trim().Length == 0)
                continue;
            string[] fields = line.Split(Separator);
            if (fields.Length < FieldCount)
            {
                error = $"line {number} has {fields.Length} fields, not {FieldCount}: {line}";
                return false;
            }
            if (!ulong.TryParse(fields[2], NumberStyles.None, CultureInfo.InvariantCulture, out ulong size)
                || !int.TryParse(fields[3], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level)
                || !int.TryParse(fields[4], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int package)
                || !int.TryParse(fields[6], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int encoded))
            {
                error = $"line {number} has a field that is not a number: {line}";
                return false;
            }
            string path = fields[0];
            if (!seen.Add(path))
            {
                error = $"line {number} repeats the path {path}";
                return false;
            }
            if (!UpdatePathGuard.IsSafeRelative(path))
            {
                refused?.Invoke(line);
                continue;
            }
            entries.Add(new ResourceUpdater.ResourceInfo
            {
                resPath = path,
                realResPath = path,
                resMD5 = fields[1],
                resSize = size,
                resLevel = level,
                resPackage = package,
                isencode = encoded != 0,
            });
        }
        return true;
    }
}
