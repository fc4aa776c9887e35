/*
 * Reads the text that drives generation into lists, callbacks and named types, keeping file order
 * and each entry's line number for later messages. Parse walks the lines once: a section header
 * sets how the entries below it are read, and SplitOptions, Take and Names break an entry up.
 * Types stay plain strings, so a misspelt type name passes this stage. Repeated lists, unknown
 * sections and unknown options stop the parse with a BindGenException that gives the line.
 */
namespace BindGen;

/// <summary>
/// The binding manifest: the ordered registration lists, the callback types the adapters serve, and the
/// type-name table. Text, one item a line; "#" starts a comment.
/// <code>
/// [list Lua_CoreModule_Registers engine]      a list (engine or framework), then one type a line:
/// Engine.Vector3 table=Engine_Vector3         options: table=, fullname=, members=A,B (exactly these, in order;
/// Client.AssetBundleLoader members=           empty: none), exclude=A,B
/// [callbacks]                                 one delegate type a line (C# syntax); option http: the result table
/// [types]                                     one type a line, optionally name=ShortName
/// </code>
/// </summary>
public sealed class Manifest
{
    public List<ManifestList> Lists { get; } = new();
    public List<(string TypeName, bool Http, int Line)> Callbacks { get; } = new();
    public List<(string TypeName, string? Name, int Line)> Types { get; } = new();

    public static Manifest Parse(string text)
    {
        var manifest = new Manifest();
        string section = "";
        ManifestList? list = null;
        string[] lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNo = i + 1;
            string line = lines[i];
            // The cut comes before the other tests, so no name or option value can contain '#',
            // and a line holding only a comment counts as blank.
            int hash = line.IndexOf('#');
            if (hash >= 0)
                line = line[..hash];
            line = line.Trim();
            if (line.Length == 0)
                continue;
            if (line.StartsWith('['))
            {
                if (!line.EndsWith(']'))
                    throw new BindGenException("manifest line " + lineNo + ": unclosed section");
                string[] head = line[1..^1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                section = head[0];
                // Cleared at each header, so it is non-null only inside a [list] section, which
                // assigns a new one below; the list! in the entry branch relies on this.
                list = null;
                if (section == "list")
                {
                    if (head.Length != 3 || (head[2] != "engine" && head[2] != "framework"))
                        throw new BindGenException("manifest line " + lineNo + ": expected [list Name engine|framework]");
                    // List names must be unique, but the callbacks and types headers may repeat,
                    // and their entries go on filling the same collections.
                    if (manifest.Lists.Any(x => x.Name == head[1]))
                        throw new BindGenException("manifest line " + lineNo + ": list " + head[1] + " appears twice");
                    list = new ManifestList { Name = head[1], Engine = head[2] == "engine" };
                    manifest.Lists.Add(list);
                }
                else if (section != "callbacks" && section != "types")
                {
                    throw new BindGenException("manifest line " + lineNo + ": unknown section " + section);
                }
                continue;
            }
            var (typeName, options) = SplitOptions(line, lineNo);
            switch (section)
            {
                case "list":
                    // Take removes what it reads, so the presence of members must be tested before
                    // its value is taken. That test keeps "members=" (an empty list) apart from no
                    // option at all (null).
                    list!.Entries.Add(new ManifestEntry
                    {
                        TypeName = typeName,
                        Line = lineNo,
                        Table = Take(options, "table"),
                        FullName = Take(options, "fullname"),
                        Members = options.ContainsKey("members") ? Names(Take(options, "members")) : null,
                        Exclude = Names(Take(options, "exclude")),
                    });
                    break;
                case "callbacks":
                    bool http = options.Remove("http");
                    manifest.Callbacks.Add((typeName, http, lineNo));
                    break;
                case "types":
                    manifest.Types.Add((typeName, Take(options, "name"), lineNo));
                    break;
                default:
                    throw new BindGenException("manifest line " + lineNo + ": an entry outside any section");
            }
            // Each case has removed the options it knows, so whatever remains is foreign to the
            // section; http under [types], for instance, is reported here.
            if (options.Count > 0)
                throw new BindGenException("manifest line " + lineNo + ": unknown option " + options.Keys.First());
        }
        return manifest;
    }

    private static (string TypeName, Dictionary<string, string> Options) SplitOptions(string line, int lineNo)
    {
        // The type name may hold blanks inside angle brackets ("System.Action<int, bool>").
        int depth = 0, end = line.Length;
        // A blank ends the name only at depth 0: in "System.Action<int, bool> http" the blank
        // after the comma is at depth 1 and is passed over, and the one before http ends the name.
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (c == '<') depth++;
            else if (c == '>') depth--;
            else if (c == ' ' && depth == 0)
            {
                end = i;
                break;
            }
        }
        string typeName = line[..end];
        var options = new Dictionary<string, string>();
        // Blanks part the options, so a list value must hold none: "members=A, B" yields members
        // with "A," and a separate option B, which Parse then rejects as unknown.
        foreach (string part in line[end..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = part.IndexOf('=');
            string key = eq < 0 ? part : part[..eq];
            if (!options.TryAdd(key, eq < 0 ? "" : part[(eq + 1)..]))
                throw new BindGenException("manifest line " + lineNo + ": option " + key + " given twice");
        }
        return (typeName, options);
    }

    private static string? Take(Dictionary<string, string> options, string key)
    {
        // A bare option gives an empty string and an absent one gives null; either way the key is
        // gone afterwards.
        if (!options.Remove(key, out string? value))
            return null;
        return value;
    }

    private static IReadOnlyList<string> Names(string? text) =>
        string.IsNullOrEmpty(text) ? [] : text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
}
