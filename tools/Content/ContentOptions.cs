namespace Content;

/// <summary>The tool's command line: <c>&lt;contentDir&gt; &lt;outDir&gt;</c> or <c>--content DIR --out DIR</c>; the
/// packaged and built-in folders are written below the output folder.</summary>
public sealed class ContentOptions
{
    public const string Usage = "usage: Content <contentDir> <outDir>  |  Content --content <contentDir> --out <outDir>";

    public string ContentDir { get; init; } = "";
    public string OutDir { get; init; } = "";

    public static bool TryParse(IReadOnlyList<string> args, out ContentOptions options, out string error)
    {
        options = new ContentOptions();
        string? content = null, output = null;
        var positional = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--content" or "--out")
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"{arg} needs a folder";
                    return false;
                }
                if (arg == "--content") content = args[++i];
                else output = args[++i];
            }
            else if (arg is "-h" or "--help")
            {
                error = "";
                return false;
            }
            else if (arg.StartsWith("--", StringComparison.Ordinal))
            {
                error = $"unknown option {arg}";
                return false;
            }
            else
            {
                positional.Add(arg);
            }
        }
        foreach (var value in positional)
        {
            if (content == null) content = value;
            else if (output == null) output = value;
            else
            {
                error = $"unexpected argument {value}";
                return false;
            }
        }
        if (string.IsNullOrWhiteSpace(content) || string.IsNullOrWhiteSpace(output))
        {
            error = "both the content folder and the output folder are needed";
            return false;
        }
        options = new ContentOptions { ContentDir = content, OutDir = output };
        error = "";
        return true;
    }
}
