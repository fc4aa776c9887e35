/*
 * Turns the command-line words into the settings that ContentBuilder.Build takes. TryParse gathers
 * values in locals and creates the filled object only at the end, so a failed parse hands back one
 * with empty defaults. It looks at the words alone and does not check that a folder or file
 * exists.
 */
namespace Content;

/// <summary>The tool's command line: <c>&lt;contentDir&gt; &lt;outDir&gt;</c> or <c>--content DIR --out DIR</c>; the
/// packaged and built-in folders are written below the output folder. <c>--signing-key FILE</c> names the private
/// key that signs the server lists (see <see cref="ServerListSigner"/>); <c>--server-overlay DIR</c> names the
/// folder whose bundles/ the resource server has newer than the packaged folder (default content/server).</summary>
public sealed class ContentOptions
{
    public const string Usage = "usage: Content <contentDir> <outDir>  |  Content --content <contentDir> --out <outDir>\n" +
        "       [--signing-key FILE]   the Ed25519 private key (PEM) that signs the server lists\n" +
        "                              (default: the file named by " + ServerListSigner.KeyFileVariable + ", else the development key)\n" +
        "       [--server-overlay DIR] the bundles the resource server has newer (DIR/bundles; default <contentDir>/server)";

    public string ContentDir { get; init; } = "";
    public string OutDir { get; init; } = "";
    public string? SigningKey { get; init; }
    public string? ServerOverlay { get; init; }

    /// <summary>
    /// False with an empty error means that help was asked for; false with a text means a mistake.
    /// On true, both folders are non-blank, while the key and the overlay stay null when not given.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out ContentOptions options, out string error)
    {
        options = new ContentOptions();
        string? content = null, output = null, key = null, overlay = null;
        var positional = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (arg is "--content" or "--out" or "--signing-key" or "--server-overlay")
            {
                // A next word that starts with "--" counts as a missing value, so "--out --content
                // x" reports that --out needs a folder.
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = arg == "--signing-key" ? $"{arg} needs a file" : $"{arg} needs a folder";
                    return false;
                }
                // Steps over the value so that the loop does not read it again as a positional
                // argument. If an option is repeated, the last value wins.
                string value = args[++i];
                switch (arg)
                {
                    case "--content": content = value; break;
                    case "--out": output = value; break;
                    case "--signing-key": key = value; break;
                    // Can only be --server-overlay, as the test above lets in just four words.
                    default: overlay = value; break;
                }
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
        // Positional words fill what the options left open, wherever they stood. For "a --content
        // b", content is already b, so a becomes the output folder. A word with no place left is
        // an error.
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
        options = new ContentOptions { ContentDir = content, OutDir = output, SigningKey = key, ServerOverlay = overlay };
        error = "";
        return true;
    }
}
