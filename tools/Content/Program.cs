/*
 * Parses the arguments, hands the options to the builder, then prints its warnings and errors to
 * stderr and turns the outcome into an exit code, with a summary on stdout only after success.
 */
namespace Content;

/// <summary>Command line of the content tool: builds the packaged and built-in folders and reports errors on stderr.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (!ContentOptions.TryParse(args, out var options, out var error))
        {
            if (error.Length > 0)
                Console.Error.WriteLine("Content: " + error);
            Console.Error.WriteLine(ContentOptions.Usage);
            // An empty error means only the usage was printed, so the code is 0; a parse error
            // gives 2, distinct from the 1 of a failed build.
            return error.Length > 0 ? 2 : 0;
        }
        var result = ContentBuilder.Build(options);
        foreach (var warning in result.Warnings)
            Console.Error.WriteLine("Content: warning: " + warning);
        foreach (var problem in result.Errors)
            Console.Error.WriteLine("Content: error: " + problem);
        if (!result.Success)
            return 1;
        string root = Path.GetFullPath(options.OutDir);
        Console.WriteLine($"Content: wrote {result.Files.Count} files to {Path.Combine(root, ContentLayout.PackagedFolder)} " +
            $"and {result.BuiltinFiles.Count} to {Path.Combine(root, ContentLayout.BuiltinFolder)}");
        return 0;
    }
}
