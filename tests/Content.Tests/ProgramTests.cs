/*
 * Checks the content tool's command line at two levels: ContentOptions.TryParse on its own, for
 * accepted and refused arguments, and Program.Main as a whole, for exit codes and error output.
 * Only the last test touches the sample content folder.
 */
using Content;

namespace Content.Tests;

public sealed class ProgramTests : IDisposable
{
    private readonly ContentFolder _content = new ContentFolder().Sample();

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// The last case mixes both styles: the output folder is already given by name, so the lone
    /// argument fills the content folder.
    /// </summary>
    public static TheoryData<string[], string, string> GoodCommandLines() => new()
    {
        { ["c", "o"], "c", "o" },
        { ["--content", "c", "--out", "o"], "c", "o" },
        { ["--out", "o", "--content", "c"], "c", "o" },
        { ["--out", "o", "c"], "c", "o" },
    };

    [Theory]
    [MemberData(nameof(GoodCommandLines))]
    public void CommandLinesGiveTheTwoFolders(string[] args, string content, string output)
    {
        Assert.True(ContentOptions.TryParse(args, out var options, out var error), error);
        Assert.Equal(content, options.ContentDir);
        Assert.Equal(output, options.OutDir);
    }

    /// <summary>
    /// In the fifth case --out follows --content directly; it must not be swallowed as the folder
    /// name, so the value counts as missing.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "both")]
    [InlineData(new[] { "c" }, "both")]
    [InlineData(new[] { "c", "o", "x" }, "unexpected argument x")]
    [InlineData(new[] { "--content" }, "--content needs a folder")]
    [InlineData(new[] { "--content", "--out", "o" }, "--content needs a folder")]
    [InlineData(new[] { "--verbose", "c", "o" }, "unknown option --verbose")]
    public void BadCommandLinesAreRefusedWithAReason(string[] args, string message)
    {
        Assert.False(ContentOptions.TryParse(args, out _, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void ExitCodeIsZeroOnSuccessAndNonZeroOnBadInput()
    {
        var stderr = new StringWriter();
        // Console.Error belongs to the whole process, so the previous writer is put back even when
        // an assertion fails.
        var previous = Console.Error;
        Console.SetError(stderr);
        try
        {
            // The exit codes tell failures apart: 0 for a finished build, 2 for arguments that do
            // not parse, 1 for a build that fails, here on a missing content folder.
            Assert.Equal(0, Program.Main([_content.ContentDir, _content.OutDir]));
            Assert.Equal(2, Program.Main(["--bogus"]));
            Assert.Equal(1, Program.Main([Path.Combine(_content.ContentDir, "missing"), _content.OutDir + "2"]));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Contains("Content: error: the content folder", stderr.ToString());
        Assert.Contains("unknown option --bogus", stderr.ToString());
    }
}
