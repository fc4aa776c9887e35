/*
 * Runs ResListDownload against a local server that holds a packed list and its signature. The
 * constructor builds a 50-line list, packs it, signs the packed bytes and serves both. Start
 * begins a download that stores the unpacked and the packed list, and WaitForReport steps frames
 * until its success or failure callback has been recorded. Tests change the server's answers, the
 * base URLs or the expected MD5 between construction and Start, then check the report, the log and
 * the files. Failure texts are JSON, apart from the empty one for zero attempts.
 */
using System.Buffers.Binary;
using System.Text;
using System.Text.Json;
using Engine;
using Servers.Resource;

namespace Client.Tests.Update;

/// <summary>The server-list download against the loopback resource server: storing and checking the list, the
/// rotation of base URLs, the failure texts, and the faults of an untrusted answer.</summary>
public sealed class ResListDownloadTests : IDisposable
{
    private const string Packed = "lists/server_res_list.zip";
    private readonly UpdateWorld _world = new();
    private readonly string _text;
    private readonly string _md5;
    private readonly byte[] _packed;

    public ResListDownloadTests()
    {
        _text = string.Concat(Enumerable.Range(0, 50).Select(i => UpdateWorld.Line($"resources/f{i}.vessarn", UpdateWorld.Md5("f" + i), 10) + "\n"));
        // This is the MD5 of the unpacked text, while the signature covers the packed bytes. The
        // two checks therefore look at different data.
        _md5 = UpdateWorld.Md5(_text);
        _packed = Lzma.Compress(Encoding.UTF8.GetBytes(_text));
        ServePacked(_packed);
    }

    public void Dispose() => _world.Dispose();

    private ResourceUpdater Updater => _world.Updater;
    private ResourceServer Web => _world.Web;

    /// <summary>
    /// Signs whatever bytes it is given, so a test can serve a damaged list whose signature still
    /// holds and reach the checks that come after it.
    /// </summary>
    private void ServePacked(byte[] packed)
    {
        Directory.CreateDirectory(_world.ServerDir + "/lists");
        File.WriteAllBytes(_world.ServerDir + "/" + Packed, packed);
        File.WriteAllBytes(_world.ServerDir + "/" + ServerListSignature.SignaturePath(Packed), TestSigningKey.Trusted.Sign(packed));
    }

    /// <summary>
    /// Without an md5 the right one is used. The name is appended to both callback names, so two
    /// starts in one test can be told apart.
    /// </summary>
    private void Start(int attempts, string? md5 = null, string name = "") =>
        Updater.ResListDownload(UpdateWorld.ListFile, md5 ?? _md5, Packed, attempts, _world.Calls.Recorder("list ok" + name), _world.Calls.Recorder("list failed" + name));

    /// <summary>
    /// Steps until either outcome is recorded, then takes the one matching call. Single throws if
    /// both outcomes or a repeated report have been recorded by then.
    /// </summary>
    private CallLog.Call WaitForReport(string name = "")
    {
        _world.StepUntil(() => _world.Calls.Count("list ok" + name) + _world.Calls.Count("list failed" + name) > 0, "the list report");
        return _world.Calls.All.Single(c => c.Name.EndsWith(name, StringComparison.Ordinal) && c.Name.StartsWith("list", StringComparison.Ordinal));
    }

    /// <summary>The "msg" of a failure text, which must be valid JSON with exactly the keys "type" and "msg".</summary>
    private static (int Type, string Message) Failure(string json)
    {
        using JsonDocument document = JsonDocument.Parse(json);
        // Comparing the names as a sequence also fixes their order and rules out further keys.
        Assert.Equal(["type", "msg"], document.RootElement.EnumerateObject().Select(p => p.Name));
        return (document.RootElement.GetProperty("type").GetInt32(), document.RootElement.GetProperty("msg").GetString()!);
    }

    [Fact]
    public void The_list_is_stored_packed_and_unpacked_and_reported_with_the_packed_size()
    {
        Start(2);
        // The state is already 1 when the call returns, before any frame is stepped, and must be
        // back at 0 once the report is out.
        Assert.Equal(1, Updater.ResListDownloadState);

        Assert.Equal(new CallLog.Call("list ok", _packed.Length, _packed.Length, ""), WaitForReport());
        Assert.Equal(_text, _world.ReadPersistentText(UpdateWorld.ListFile));
        Assert.Equal(_packed, File.ReadAllBytes(_world.Persistent + Packed));
        Assert.Equal(0, Updater.ResListDownloadState);
        // The list is requested first and its signature second, both with the expected MD5 as
        // query, so a new list gets a new URL.
        Assert.Equal(["/" + Packed + "?v=" + _md5, "/lists/server_res_list.sig?v=" + _md5], Web.Requests.Select(r => r.Target));
        Assert.Contains("server_res_list.data, times:0, done。\n", _world.UpdateLog());
        // The debug entry holds the expected and the computed MD5, which are equal here.
        Assert.Contains(Debug.Entries, e => e.Text == $"md5:{_md5} - {_md5}");

        // The stored list is what the compare reads next.
        _world.Compare();
        Assert.Equal(50, Updater.TotalResourceNum);
    }

    [Fact]
    public void Attempts_rotate_over_the_base_URLs_and_only_the_last_failure_reaches_the_scripts()
    {
        using var second = ResourceServer.Start(_world.ServerDir);
        Updater.SetDownloadUrlList([Web.BaseUrl, second.BaseUrl], ["127.0.0.1", "localhost"]);
        Web.AddFault("*", ResourceFault.NotFound, times: -1);
        // 206 is a success code in HTTP but means partial content, so it has to count as a failed
        // attempt.
        second.AddFault("*", ResourceFault.Status, times: -1, statusCode: 206);

        // Three attempts over two URLs go first, second, first. That gives the counts 2 and 1
        // below, and makes the last failure the NotFound of the first server.
        Start(3);
        CallLog.Call report = WaitForReport();
        // More frames would reveal reports of the earlier attempts, which belong in the log and
        // not in a callback.
        _world.Step(3);

        Assert.Equal(2, Web.CountRequests(Packed));
        Assert.Equal(1, second.CountRequests(Packed));
        Assert.Single(_world.Calls.Of("list failed"));
        Assert.Equal((0, 0), (report.Total, report.Current));
        Assert.Equal($"{{\"type\":1,\"msg\":\"respCode:NotFound, ip:127.0.0.1, url:{Web.BaseUrl}{Packed}?v={_md5}\"}}", report.Text);
        // The log numbers attempts from 0, so times:1 is the second server's 206 and times:2 the
        // final failure.
        string log = _world.UpdateLog();
        Assert.Contains("server_res_list.data, times:1, respCode:PartialContent, ip:", log);
        Assert.Contains("server_res_list.data, times:2, respCode:NotFound, ip:127.0.0.1\n", log);
    }

    [Fact]
    public void Zero_attempts_fail_with_an_empty_text()
    {
        // With no attempt made there is no error to describe, so the text is empty rather than
        // JSON and no request is sent.
        Start(0);
        Assert.Equal(new CallLog.Call("list failed", 0, 0, ""), WaitForReport());
        Assert.Empty(Web.Requests);
    }

    [Fact]
    public void A_list_whose_MD5_differs_fails_with_both_prefixes_and_is_not_stored()
    {
        // The server's list is intact and only the expectation is wrong, so the failure comes from
        // the MD5 check and has type 2 instead of 1.
        string wrong = UpdateWorld.Md5("another list");
        Start(1, wrong);
        CallLog.Call report = WaitForReport();

        // In the message p: takes the first four characters of the expected MD5 and f: those of
        // the computed one. The log line carries both in full.
        Assert.Equal(
            $"{{\"type\":2,\"msg\":\"p:{wrong[..4]}, f:{_md5[..4]}, ip:127.0.0.1, url:{Web.BaseUrl}{Packed}?v={wrong}\"}}",
            report.Text);
        Assert.False(File.Exists(_world.Persistent + UpdateWorld.ListFile));
        Assert.Contains($"md5 failed, need:{wrong}, got:{_md5}, ip:127.0.0.1\n", _world.UpdateLog());
    }

    [Fact]
    public void A_failure_message_with_quotes_and_backslashes_still_gives_valid_JSON()
    {
        // Nothing listens on port 1; the base URL carries a quote and a backslash into the failure text.
        string url = "http://127.0.0.1:1/q\"uo\\te/";
        Updater.SetDownloadUrlList([url], ["127.0.0.1"]);
        Start(1);
        CallLog.Call report = WaitForReport();

        (int type, string message) = Failure(report.Text);
        Assert.Equal(1, type);
        Assert.StartsWith("exception:", message);
        // The message is compared after parsing, so the quote and the backslash must have been
        // escaped in the JSON and come back unchanged.
        Assert.EndsWith($", ip:127.0.0.1, url:{url}{Packed}?v={_md5}", message);
    }

    [Fact]
    public void A_second_start_during_a_list_download_does_nothing()
    {
        Updater.RequestTimeout = TimeSpan.FromSeconds(1);
        // The server takes the request but sends nothing, which keeps the first download open
        // until the one-second timeout.
        Web.AddFault(Packed, ResourceFault.StallBeforeHeaders);
        Start(1, name: " first");
        Assert.True(Web.WaitForRequests(1, TimeSpan.FromSeconds(10)));
        Start(1, name: " second");

        CallLog.Call report = WaitForReport(" first");
        // Extra frames give the ignored second start time to show a callback or a request, and
        // neither may appear.
        _world.Step(5);

        Assert.Equal("list failed first", report.Name);
        Assert.Contains("no answer within 1 s", Failure(report.Text).Message);
        Assert.Empty(_world.Calls.All.Where(c => c.Name.EndsWith(" second", StringComparison.Ordinal)));
        Assert.Single(Web.Requests);
    }

    [Fact]
    public void A_body_without_a_length_is_read_back_by_the_bytes_written()
    {
        // Without the header the size cannot be known in advance, yet the report must still give
        // the full packed length for total and current.
        Web.AddFault(Packed, ResourceFault.NoContentLength);
        Start(1);
        Assert.Equal(new CallLog.Call("list ok", _packed.Length, _packed.Length, ""), WaitForReport());
        Assert.Equal(_text, _world.ReadPersistentText(UpdateWorld.ListFile));
    }

    /// <summary>
    /// The first size is 1,099,511,627,776 bytes, far above what a list needs, and the second is
    /// negative. Both must be refused from the header alone.
    /// </summary>
    [Theory]
    [InlineData(1L << 40)]
    [InlineData(-2L)]
    public void An_unpacked_size_out_of_range_is_refused_before_anything_is_allocated(long size)
    {
        byte[] packed = (byte[])_packed.Clone();
        // An LZMA header has one properties byte and four bytes of dictionary size, so the
        // eight-byte unpacked size starts at offset 5. The clone keeps the shared _packed
        // unchanged.
        BinaryPrimitives.WriteInt64LittleEndian(packed.AsSpan(5, 8), size);
        // The altered bytes are signed again; otherwise the signature check could fail first and
        // the size would not be tested.
        ServePacked(packed);

        Start(1);
        (int type, string message) = Failure(WaitForReport().Text);

        Assert.Equal(1, type);
        Assert.Contains($"the packed list announces {size} bytes", message);
        Assert.False(File.Exists(_world.Persistent + UpdateWorld.ListFile));
    }

    [Fact]
    public void A_list_download_does_not_drop_the_report_of_a_resource_download_running_beside_it()
    {
        Updater.RequestTimeout = TimeSpan.FromSeconds(1);
        _world.WriteList(_world.Serve("resources/slow.vessarn", UpdateWorld.Content("slow", 20_000)));
        // The body stalls until the one-second timeout, so the list download can start and finish
        // while the resource download is still open.
        Web.AddFault("resources/slow.vessarn", ResourceFault.StallInBody);
        _world.Compare();
        Updater.ResourceDownload(1, 1, 1, 0, _world.Calls.Recorder("downloaded"), _world.Calls.Recorder("download failed"), null, false);
        Assert.True(Web.WaitForRequests(1, TimeSpan.FromSeconds(10)));

        Start(1);
        WaitForReport();
        _world.StepUntil(() => _world.Calls.Count("downloaded") > 0, "the resource download's result");

        // The failed file is counted in failCount, but the result still comes through the
        // "downloaded" callback. It would be lost if the list download cleared state that both
        // use.
        Assert.Equal("{\"successType\":0,\"failCount\":1}", _world.Calls.Last("downloaded").Text);
        Assert.Single(_world.Calls.Of("list ok"));
    }

    [Fact]
    public void List_paths_outside_the_persistent_root_are_refused()
    {
        // The path climbs one level above the root. It has to be refused before any request goes
        // out, and the last check resolves the .. to look where the file would have landed.
        Updater.ResListDownload("../list.data", _md5, Packed, 1, _world.Calls.Recorder("list ok"), _world.Calls.Recorder("list failed"));
        (int type, string message) = Failure(WaitForReport().Text);
        Assert.Equal(1, type);
        Assert.Contains("the list paths must be files under the persistent root", message);
        Assert.Empty(Web.Requests);
        Assert.False(File.Exists(Path.GetFullPath(_world.Persistent + "../list.data")));
    }
}
