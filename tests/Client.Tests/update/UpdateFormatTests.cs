/*
 * Calls the list parser, path guard, JSON writer and text buffer directly, without an updater or a
 * server. The path theory ties two of them together: each path goes to UpdatePathGuard and then,
 * as a list line, to ServerResListParser, and both must agree on it. The guard and buffer tests
 * use a temporary root, new for each test case.
 */
using System.Text.Json;

namespace Client.Tests.Update;

/// <summary>The formats and guards under the hot update: server-list lines, the confinement of outside paths, the
/// JSON texts for the scripts, and the flush point of the text buffers.</summary>
public sealed class UpdateFormatTests : IDisposable
{
    /// <summary>
    /// Forward slashes and a closing slash let the tests form expected paths by plain
    /// concatenation.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("update-format-").FullName.Replace('\\', '/') + "/";

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("\n")]
    [InlineData("\r\n")]
    [InlineData("\r")]
    public void List_lines_end_at_any_line_break_and_a_final_break_adds_no_entry(string lineBreak)
    {
        // The first line carries two fields beyond the seven the parser needs, which are ignored,
        // and the largest size an unsigned 64-bit number can hold. The level may be negative.
        string text = "a/b : 0123 : 18446744073709551615 : -1 : 49 : tag : 1 : more : fields" + lineBreak +
                      "c : 4567 : 0 : 0 : 0 : - : 0" + lineBreak;

        Assert.True(ServerResListParser.TryParse(text, out var entries, out string error), error);

        Assert.Equal(2, entries.Count);
        ResourceUpdater.ResourceInfo first = entries[0];
        // The path is stored twice, as resPath and realResPath, and an entry starts out as not
        // done.
        Assert.Equal(("a/b", "a/b", "0123", ulong.MaxValue, -1, 49, true, false),
            (first.resPath, first.realResPath, first.resMD5, first.resSize, first.resLevel, first.resPackage, first.isencode, first.isdone));
        Assert.False(entries[1].isencode);
    }

    [Theory]
    [InlineData("a : 0123 : 1 : 0 : 0 : -", "fields")]
    [InlineData("a : 0123 : -1 : 0 : 0 : - : 0", "not a number")]
    [InlineData("a : 0123 : 1 : x : 0 : - : 0", "not a number")]
    [InlineData("a : 0123 : 1 : 0 : 0 : - : 0\na : 4567 : 1 : 0 : 0 : - : 0", "repeats")]
    public void A_malformed_list_is_invalid_as_a_whole(string text, string reason)
    {
        // One bad line fails the whole text: too few fields, a negative size, a level that is no
        // number, or a path listed twice even with different MD5s.
        Assert.False(ServerResListParser.TryParse(text, out _, out string error));
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData("resources/a.vessarn", true)]
    [InlineData("resources/assets/resources/x", true)]
    [InlineData("a b/c..d", true)]
    [InlineData("../x", false)]
    [InlineData("resources/../x", false)]
    [InlineData("resources/..", false)]
    [InlineData("./x", false)]
    [InlineData("/etc/passwd", false)]
    [InlineData("resources\\x", false)]
    [InlineData("c:/x", false)]
    [InlineData("x:stream", false)]
    [InlineData("resources//x", false)]
    [InlineData("resources/", false)]
    [InlineData("", false)]
    [InlineData("a\0b", false)]
    public void Outside_paths_are_accepted_only_when_they_stay_below_their_root(string path, bool accepted)
    {
        // Whole segments decide about dots: "c..d" passes as a name, while "." and ".." are
        // refused, as are empty segments, backslashes, colons and NUL characters.
        Assert.Equal(accepted, UpdatePathGuard.IsSafeRelative(path));
        Assert.Equal(accepted, UpdatePathGuard.TryResolve(_root, path, out string full));
        if (accepted)
            Assert.Equal(_root + path, full);
        else
            Assert.Equal("", full);

        // Unlike a malformed line, an unsafe path costs only its own entry: parsing still succeeds
        // and the callback receives the dropped line. For "../x" just "ok" remains.
        Assert.True(ServerResListParser.TryParse($"{path} : 0123 : 1 : 0 : 0 : - : 0\nok : 0123 : 1 : 0 : 0 : - : 0\n",
            out var entries, out _, line => Assert.StartsWith(path, line)));
        Assert.Equal(accepted ? [path, "ok"] : ["ok"], entries.Select(e => e.resPath));
    }

    [Fact]
    public void Folder_paths_may_end_with_one_slash_but_never_name_the_root()
    {
        // The closing slash is dropped from the result, so "a/b/" gives the root plus "a/b"; "/"
        // and the empty text would leave the root itself and are refused.
        Assert.True(UpdatePathGuard.TryResolveFolder(_root, "a/b/", out string folder));
        Assert.Equal(_root + "a/b", folder);
        Assert.False(UpdatePathGuard.TryResolveFolder(_root, "/", out _));
        Assert.False(UpdatePathGuard.TryResolveFolder(_root, "", out _));
    }

    [Theory]
    [InlineData("plain")]
    [InlineData("a \"quoted\" word")]
    [InlineData("back\\slash and C:\\path")]
    [InlineData("line\nbreak\r\ttab\u0001\u001f")]
    [InlineData("中文 and \u2028 separators \u2029")]
    public void Failure_texts_stay_valid_JSON_whatever_the_message(string message)
    {
        string json = UpdateJson.Failure(1, message);
        using JsonDocument document = JsonDocument.Parse(json);
        // Reading the text back with a JSON parser proves the escaping, since the message must
        // return unchanged; the prefix check below fixes member order and spacing.
        Assert.Equal(1, document.RootElement.GetProperty("type").GetInt32());
        Assert.Equal(message, document.RootElement.GetProperty("msg").GetString());
        Assert.StartsWith("{\"type\":1,\"msg\":\"", json);
    }

    [Fact]
    public void The_download_result_has_no_blanks()
    {
        Assert.Equal("{\"successType\":2,\"failCount\":13}", UpdateJson.DownloadResult(2, 13));
    }

    [Fact]
    public void A_text_buffer_writes_its_file_only_above_4096_characters_and_on_save()
    {
        string file = _root + "log.txt";
        var buffer = new UpdateTextBuffer(file);

        // The limit must be exceeded, not just reached: 4096 characters stay in memory, and the
        // next one writes all 4097.
        buffer.Append(new string('a', UpdateTextBuffer.FlushChars));
        Assert.False(File.Exists(file));
        buffer.Append("b");
        // The file length is in bytes; it equals the character count because the text is ASCII and
        // no byte order mark is written.
        Assert.Equal(UpdateTextBuffer.FlushChars + 1, new FileInfo(file).Length);
        Assert.Equal(0, buffer.Pending);

        // One character is far below the limit, so only Save brings it to the file, and it must
        // land after the earlier text rather than replace it.
        buffer.Append("中");
        buffer.Save();
        Assert.EndsWith("b中", File.ReadAllText(file));
        Assert.Equal(0, buffer.Pending);
    }

    [Fact]
    public void A_text_buffer_without_a_file_keeps_its_text()
    {
        var buffer = new UpdateTextBuffer("");
        buffer.Append(new string('a', 5000));
        buffer.Save();
        // An empty file name means there is nowhere to write: 5000 characters exceed the limit,
        // yet neither Append nor Save may drop them.
        Assert.Equal(5000, buffer.Pending);
    }
}
