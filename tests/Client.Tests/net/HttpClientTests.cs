/*
 * Drives the HttpClient binding from Lua through the globals that HttpWorld sets up: H for the
 * client, URL for the server and cb for the callback. A typical test adds a route, starts a
 * request, steps frames with StepUntilCalled until cb has run, then checks the table in res and
 * the requests the server recorded. PostJson and an upload without usable content finish before
 * the Lua call returns, so their tests do not step first. A test that waits twice must set calls
 * back to 0, or the second wait would end at once.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using Engine;
using Servers.Http;

namespace Client.Tests.Net;

/// <summary>The scripts' web client against the loopback HTTP test server, driven from Lua.</summary>
public sealed class HttpClientTests : IDisposable
{
    private readonly HttpWorld _w = new();

    public void Dispose() => _w.Dispose();

    private static byte[] Zlib(byte[] data)
    {
        var output = new MemoryStream();
        // The output stream is left open for ToArray, and the compressor has to be disposed before
        // that call, because disposing writes the last block and the checksum.
        using (var z = new ZLibStream(output, CompressionLevel.Optimal, true))
            z.Write(data);
        return output.ToArray();
    }

    private static byte[] Join(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    [Fact]
    public void Post_sends_the_items_split_at_their_first_equals_sign_and_skips_the_rest()
    {
        _w.Run("H:Post(URL .. 'echo', {'a=1', 'b', 'c=x=y'}, false, 0, cb)");
        Assert.True(_w.StepUntilCalled());
        HttpTestRequest sent = Assert.Single(_w.Server.Requests);
        // 'a=1' is sent as it is, 'b' has no equals sign and is dropped, and 'c=x=y' becomes key c
        // with value x=y, whose equals sign is escaped as %3D.
        Assert.Equal(("POST", "a=1&c=x%3Dy"), (sent.Method, Encoding.UTF8.GetString(sent.Body)));
        Assert.StartsWith("application/x-www-form-urlencoded", sent.Header("content-type"));
        // A successful request reports these four keys. Result() gives their Lua types and not
        // their values, since the speed differs from run to run.
        Assert.Equal(["data=string", "size=number", "speed=number", "status=number"], _w.Result());
        Assert.Equal("200", _w.Text("res.status"));
        Assert.Equal("a=1&c=x%3Dy", _w.Text("res.data"));
    }

    [Fact]
    public void A_key_given_twice_sends_nothing_and_calls_nothing_back()
    {
        _w.Run("H:Post(URL .. 'echo', {'a=1', 'a=2'}, false, 0, cb)");
        // No callback is expected, so StepUntilCalled would sit out its whole deadline. A few
        // plain steps give a wrongly queued request the chance to show up.
        for (int i = 0; i < 5; i++)
            Runtime.Step(0.02f);
        Assert.Empty(_w.Server.Requests);
        Assert.Equal(0, _w.Number("calls"));
        Assert.True(Debug.Contains(LogType.Error, "given twice"));
    }

    [Theory]
    [InlineData("OK")]
    [InlineData("头部 ünïcode")]
    [InlineData("")]
    public void A_split_download_saves_exactly_the_bytes_after_the_separator_and_reports_the_header(string header)
    {
        // The zero, the 0xFF and the line end would be changed or lost if the payload were handled
        // as text, so equality shows that it is saved as raw bytes.
        byte[] payload = [0, 1, 2, 0x7C, 0xFF, 13, 10];
        _w.Server.Route("/pack", HttpTestReply.Ok(Join(Encoding.UTF8.GetBytes(header + HttpClient.Separator), payload)));
        // Neither "new" nor "dir" exists yet, so the download has to create the folders on its
        // way.
        string file = _w.Folder + "/new/dir/pack.bin";
        _w.Run($"H:DownloadFile(URL .. 'pack?v=1', '{file}', true, 0, cb)");
        Assert.True(_w.StepUntilCalled());
        Assert.Equal(payload, File.ReadAllBytes(file));
        Assert.Equal(header, _w.Text("res.data"));
        // The size covers the whole body and not just the saved part. For the header "OK" that is
        // 2 + 6 + 7 = 15 bytes, the 6 being the separator.
        Assert.Equal(Encoding.UTF8.GetByteCount(header) + 6 + payload.Length, _w.Number("res.size"));
    }

    [Fact]
    public void A_split_download_without_a_separator_reports_the_body_and_saves_nothing()
    {
        // With splitting asked for but no separator in the body, the whole body counts as the
        // header, so there is nothing left to save.
        _w.Server.Route("/plain", HttpTestReply.Text(200, "OK", "just text"));
        string file = _w.Folder + "/plain.bin";
        _w.Run($"H:DownloadFile(URL .. 'plain', '{file}', true, 0, cb)");
        Assert.True(_w.StepUntilCalled());
        Assert.Equal("just text", _w.Text("res.data"));
        Assert.False(File.Exists(file));
    }

    [Fact]
    public void A_whole_download_replaces_the_file_and_reports_the_md5_of_its_bytes()
    {
        byte[] body = Enumerable.Range(0, 3000).Select(i => (byte)(i * 31)).ToArray();
        _w.Server.Route("/file", HttpTestReply.Ok(body));
        string file = _w.Folder + "/whole.bin";
        // The old file is longer than the 3000 bytes to come. Writing over it without cutting it
        // short would leave a tail and fail the comparison.
        File.WriteAllBytes(file, new byte[10000]);
        _w.Run($"H:DownloadFile(URL .. 'file', '{file}', false, 0, cb)");
        Assert.True(_w.StepUntilCalled());
        Assert.Equal(body, File.ReadAllBytes(file));
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(body)), _w.Text("res.data"));
        Assert.Equal(3000, _w.Number("res.size"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_download_whose_file_cannot_be_saved_reports_the_failure_and_not_the_status_and_MD5(bool split)
    {
        // The body holds a separator so that the split case also gets as far as saving; without
        // one it would not touch the file.
        byte[] body = Join(Encoding.UTF8.GetBytes("OK" + HttpClient.Separator), [1, 2, 3]);
        _w.Server.Route("/file", HttpTestReply.Ok(body));
        // The save path's folder is a file, so neither the folder nor the file can be made.
        File.WriteAllText(_w.Folder + "/blocker", "a file where the folder should be");
        string file = _w.Folder + "/blocker/whole.bin";
        _w.Run($"H:DownloadFile(URL .. 'file', '{file}', {(split ? "true" : "false")}, 0, cb)");
        Assert.True(_w.StepUntilCalled());
        // The server answered 200, yet the result has the shape of a failure: size and speed are
        // missing, and status holds the client's own code.
        Assert.Equal(["data=string", "status=number"], _w.Result());
        Assert.Equal(HttpClient.SaveFailedCode.ToString(System.Globalization.CultureInfo.InvariantCulture), _w.Text("res.status"));
        Assert.StartsWith(HttpClient.SaveFailed, _w.Text("res.data"));
        Assert.True(Debug.Contains(LogType.Error, "cannot save"));
    }

    /// <summary>
    /// The 100000 zero bytes shrink to far less than 6250, a sixteenth of their length, so
    /// inflating them passes the limit and counts as a failure, just like data that is not zlib or
    /// an empty body.
    /// </summary>
    public static TheoryData<byte[], string> Packed => new()
    {
        { Zlib(Encoding.UTF8.GetBytes("{\"k\":\"中文\"}")), "{\"k\":\"中文\"}" },
        { Encoding.UTF8.GetBytes("not deflate at all"), HttpClient.UnzipFailed },
        { Zlib(new byte[100000]), HttpClient.UnzipFailed },
        { [], HttpClient.UnzipFailed },
    };

    [Theory]
    [MemberData(nameof(Packed))]
    public void An_inflated_get_gives_the_text_or_the_fixed_failure_within_sixteen_times_the_body(byte[] body, string expected)
    {
        _w.Server.Route("/z", HttpTestReply.Ok(body));
        _w.Run("H:Get(URL .. 'z', true, 0, cb)");
        Assert.True(_w.StepUntilCalled());
        Assert.Equal(expected, _w.Text("res.data"));
        // Status and size describe the transfer, so they stay 200 and the packed length even when
        // inflating fails.
        Assert.Equal(("200", (double)body.Length), (_w.Text("res.status"), _w.Number("res.size")));
    }

    [Fact]
    public void An_error_status_reports_its_code_and_the_error_text_without_size_or_speed()
    {
        // No route is set for this path, so the server answers 404. The data field then carries
        // the status line's text instead of the body.
        _w.Run("H:Get(URL .. 'missing', false, 0, cb)");
        Assert.True(_w.StepUntilCalled());
        Assert.Equal(["data=string", "status=number"], _w.Result());
        Assert.Equal("404", _w.Text("res.status"));
        Assert.Equal("HTTP 404 Not Found", _w.Text("res.data"));
    }

    [Fact]
    public void A_request_past_its_time_out_ends_as_a_network_error()
    {
        // The reply is held back for 5000 ms against a time-out of 0.3 s. Ending between 250 and
        // 4000 ms shows that the time-out ended the request and not the reply, with room for a
        // slow machine. Status 0 means that no HTTP status was received.
        _w.Server.Route("/slow", new HttpTestReply(200, "OK", [1], 5000));
        _w.Run("H:Get(URL .. 'slow', false, 0.3, cb)");
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Assert.True(_w.StepUntilCalled());
        Assert.InRange(watch.ElapsedMilliseconds, 250, 4000);
        Assert.Equal(("0", "Request timeout"), (_w.Text("res.status"), _w.Text("res.data")));
    }

    [Theory]
    [InlineData("empty.bin")]
    [InlineData("missing.bin")]
    public void Uploading_an_empty_or_missing_file_calls_back_minus_one_before_returning(string name)
    {
        // Written for both rows, while missing.bin is never created.
        File.WriteAllBytes(_w.Folder + "/empty.bin", []);
        _w.Run($"H:UploadFile(URL .. 'echo', '{_w.Folder}/{name}', false, 0, cb)");
        // No frame has been stepped yet, so the callback must have run inside UploadFile.
        Assert.Equal(1, _w.Number("calls"));
        Assert.Equal(["data=string", "status=number"], _w.Result());
        Assert.Equal(("-1", "file not exists or empty !"), (_w.Text("res.status"), _w.Text("res.data")));
        // A step here would send out a request that had been queued in spite of the failure.
        Runtime.Step(0.02f);
        Assert.Empty(_w.Server.Requests);
    }

    [Fact]
    public void Upload_and_base64_put_send_their_bodies()
    {
        File.WriteAllBytes(_w.Folder + "/up.bin", [9, 8, 7]);
        _w.Run($"H:UploadFile(URL .. 'echo', '{_w.Folder}/up.bin', false, 0, cb)");
        Assert.True(_w.StepUntilCalled());
        // The text is turned into UTF-8 before the base64 step: 中 is E4 B8 AD and a is 61, which
        // gives "5LitYQ==".
        _w.Run("calls = 0\nH:PutBase64(URL .. 'echo', '中a', false, 0, cb)");
        Assert.True(_w.StepUntilCalled());
        HttpTestRequest[] sent = _w.Server.Requests.ToArray();
        Assert.Equal("PUT", sent[0].Method);
        Assert.Equal([9, 8, 7], sent[0].Body);
        Assert.Equal(("PUT", Convert.ToBase64String(Encoding.UTF8.GetBytes("中a"))), (sent[1].Method, Encoding.UTF8.GetString(sent[1].Body)));
    }

    [Fact]
    public void PostJson_calls_back_200_at_once_and_an_error_status_is_a_logged_failure()
    {
        // The route answers 201 on purpose: the callback still gets 200, so PostJson reports a
        // fixed code for success and not the server's own.
        _w.Server.Route("/json", r => HttpTestReply.Text(201, "Created", "got " + Encoding.UTF8.GetString(r.Body)));
        _w.Run("H:PostJson(URL .. 'json', '{\"a\":\"é\"}', false, 5, cb)");
        Assert.Equal(1, _w.Number("calls"));
        // The size counts bytes and not characters. The reply has 13 characters, and é takes two
        // bytes in UTF-8, which makes 14.
        Assert.Equal(("200", "got {\"a\":\"é\"}", 14.0), (_w.Text("res.status"), _w.Text("res.data"), _w.Number("res.size")));
        Assert.StartsWith("application/json", _w.Server.Requests[0].Header("content-type"));

        // Unlike Get, a failed PostJson does not call back, so a script sees nothing and the error
        // log is the one sign of it.
        _w.Run("calls = 0\nH:PostJson(URL .. 'status/500', '{}', false, 5, cb)");
        Assert.Equal(0, _w.Number("calls"));
        Assert.True(Debug.Contains(LogType.Error, "HTTP 500"));
    }

    [Fact]
    public void A_wrong_count_of_values_does_nothing_and_returns_no_value()
    {
        // The first call is one value short, the second has one too many and the third lacks the
        // receiver that the colon would pass. select('#') counts returned values, which tells "no
        // value" apart from nil. The fourth call is correct, so it returns one value and accounts
        // for the single request.
        _w.Run("""
            n1 = select('#', H:Get(URL .. 'echo', false, cb))
            n2 = select('#', H:Post(URL .. 'echo', {}, false, 0, cb, 1))
            n3 = select('#', HttpClient.GetInstance())
            n4 = select('#', H:Get(URL .. 'echo', false, 0, cb))
            """);
        Assert.Equal([0, 0, 0, 1], new[] { _w.Number("n1"), _w.Number("n2"), _w.Number("n3"), _w.Number("n4") });
        Assert.True(_w.StepUntilCalled());
        Assert.Single(_w.Server.Requests);
    }

    [Fact]
    public void The_instance_lives_on_the_game_manager_and_a_destroyed_one_is_reported()
    {
        _w.Run("H2 = HttpClient:GetInstance()");
        HttpClient client = Assert.Single(_w.Bindings.Host.Manager.GetComponents<HttpClient>());
        Assert.Same(client, HttpClient.Instance);

        _w.Run("H:Get(URL .. 'echo', false, 0, cb)");
        // The client is destroyed while its request is still under way. The loop below gives the
        // reply real time to arrive, and the callback must still not run.
        Engine.Object.DestroyImmediate(client);
        for (int i = 0; i < 20; i++)
        {
            Thread.Sleep(5);
            Runtime.Step(0.02f);
        }
        Assert.Equal(0, _w.Number("calls"));
        // H still refers to the destroyed client, so a call through it logs the error and returns
        // no value, while asking the class for its instance works again.
        _w.Run("n = select('#', H:GetIpByDomainName('localhost'))");
        Assert.Equal(0, _w.Number("n"));
        Assert.True(Debug.Contains(LogType.Error, "Can't find HttpClient!!!"));
        Assert.Equal(1, _w.Number("(HttpClient:GetInstance() ~= nil) and 1 or 0"));
    }

    [Fact]
    public void Names_resolve_to_their_first_address_and_a_bad_name_gives_no_value()
    {
        // An address in numbers comes back as itself. The empty name gives no value at all, which
        // select shows as 0 where a nil would count as 1.
        _w.Run("a = H:GetIpByDomainName('127.0.0.1')\nb = select('#', H:GetIpByDomainName(''))");
        Assert.Equal("127.0.0.1", _w.Text("a"));
        Assert.Equal(0, _w.Number("b"));
    }

    /// <summary>
    /// 100 bytes in 0.5 s are 200 per second. An elapsed time of 0 gives 0, where a plain division
    /// would give infinity.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0f)]
    [InlineData(100, 0.5, 200f)]
    [InlineData(0, 0.5, 0f)]
    public void Speed_is_bytes_per_second_and_zero_when_no_time_passed(double bytes, double elapsed, float expected) =>
        Assert.Equal(expected, HttpClient.Speed(bytes, elapsed));

    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, true)]
    public void Reachability_follows_the_engine(bool none, bool carrier, bool lan)
    {
        // The flags of a row exclude one another, so the third row is the one that reaches the
        // local network value. Any state but NotReachable counts as having a network.
        Application.internetReachability = none ? NetworkReachability.NotReachable
            : carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.ReachableViaLocalAreaNetwork;
        _w.Run("h = NetHelper:HasNetWork()\nc = NetHelper:IsCarrierNetWork()\nw = NetHelper:IsWiFiNetWork()");
        Assert.Equal((!none, carrier, lan), (_w.Text("h") == "true", _w.Text("c") == "true", _w.Text("w") == "true"));
    }
}
