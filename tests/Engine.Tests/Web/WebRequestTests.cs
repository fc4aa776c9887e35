/*
 * Sends requests through WebRequest to a local LoopbackHttp server and checks what the request
 * reports before, during and after the exchange. Results are taken in only while frames run, so
 * Finish steps the runtime with short real pauses that give the network time to work. Each test
 * sets the server's Handler first, sends, finishes and then compares the answer, the error state
 * or what the server received.
 */
using System.Text;
using Engine.Tests.Core;

namespace Engine.Tests.Web;

/// <summary>
/// Naming IDisposable again matters: it maps the interface to the Dispose below, so xUnit's call
/// through the interface reaches this one and not only the base class's.
/// </summary>
public sealed class WebRequestTests : EngineTestBase, IDisposable
{
    private readonly LoopbackHttp _server = new();

    public new void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>Steps frames (with a short real pause) until the request is done; the frames it took.</summary>
    private static int Finish(WebRequestOperation operation)
    {
        int frames = 0;
        // The limit is in real time, since a request that never ends would otherwise step frames
        // for ever.
        var end = DateTime.UtcNow.AddSeconds(20);
        while (!operation.isDone && DateTime.UtcNow < end)
        {
            Thread.Sleep(5);
            Runtime.Step(0.02f);
            frames++;
        }
        Assert.True(operation.isDone, "the request did not end");
        return frames;
    }

    /// <summary>
    /// Each row holds the method, the expected body with one character per byte, the start of the
    /// content type and the kind of request to build. In the form row, "x=y" becomes x%3Dy, and "中
    /// &amp;" becomes the three UTF-8 bytes %E4%B8%AD, then %20 and %26.
    /// </summary>
    public static TheoryData<string, string, string, string> Requests => new()
    {
        { "GET", "", "", "" },
        { "POST", "a=1&c=x%3Dy&t=%E4%B8%AD%20%26", "application/x-www-form-urlencoded", "form" },
        { "PUT", "raw \u00ff", "application/octet-stream", "put" },
        { "POST", "{\"k\":1}", "application/json", "json" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_method_sends_its_body_and_reports_the_answer_in_a_later_frame(string method, string body, string type, string kind)
    {
        _server.Handler = (_, _, _) => (200, Encoding.UTF8.GetBytes("answer 中"), 0);
        WebRequest request = kind switch
        {
            "form" => WebRequest.Post(_server.Url + "f", [new("a", "1"), new("c", "x=y"), new("t", "中 &")]),
            "put" => WebRequest.Put(_server.Url + "p", Encoding.Latin1.GetBytes(body)),
            "json" => WebRequest.Post(_server.Url + "j", Encoding.UTF8.GetBytes(body), "application/json"),
            _ => WebRequest.Get(_server.Url + "g?x=1"),
        };
        // The upload handler holds what is sent; the download handler shows nothing until the answer is taken in.
        Assert.Equal(method == "GET", request.uploadHandler == null);
        // A GET has no upload handler, so there is nothing to check before sending.
        if (request.uploadHandler is { } up)
        {
            Assert.Equal(body, Encoding.Latin1.GetString(up.data));
            Assert.StartsWith(type, up.contentType);
        }
        WebRequestOperation operation = request.SendWebRequest();
        // The pause gives the server time to answer while no frame runs. The request must still
        // look untouched afterwards, because only a frame may publish the result.
        Thread.Sleep(300);
        Assert.False(operation.isDone);
        Assert.Equal(0, request.responseCode);
        Assert.False(request.downloadHandler.isDone);
        Assert.Empty(request.downloadHandler.data);
        // For a GET the fallback value stands in for the missing handler, here and in the check
        // after the answer.
        Assert.Equal(0f, request.uploadHandler?.progress ?? 0f);

        Finish(operation);
        Assert.True(request.downloadHandler.isDone);
        Assert.Equal("answer 中", request.downloadHandler.text);
        Assert.Same(request.bytes, request.downloadHandler.data);
        Assert.Equal(1f, request.uploadHandler?.progress ?? 1f);
        Assert.Equal(method, _server.Last.Method);
        Assert.Equal(body, Encoding.Latin1.GetString(_server.Last.Body));
        // Only the start is compared, which leaves room for a parameter such as a charset after
        // the type. The empty string of the GET row matches anything.
        Assert.StartsWith(type, _server.Last.ContentType);
        Assert.Equal((200L, null, false, false), (request.responseCode, request.error, request.isNetworkError, request.isHttpError));
        Assert.Equal("answer 中", request.text);
        // Bytes are counted, not characters: seven for "answer " and three for 中.
        Assert.Equal(10UL, request.downloadedBytes);
    }

    [Fact]
    public void An_error_status_is_an_http_error_with_its_code_and_text_and_keeps_the_body()
    {
        _server.Handler = (_, _, _) => (404, Encoding.UTF8.GetBytes("gone"), 0);
        var request = WebRequest.Get(_server.Url + "missing");
        Finish(request.SendWebRequest());
        Assert.Equal((404L, true, false), (request.responseCode, request.isHttpError, request.isNetworkError));
        // The text joins the status code with the reason phrase that LoopbackHttp sends, "Reason"
        // followed by the code.
        Assert.Equal("HTTP 404 Reason404", request.error);
        Assert.Equal("gone", request.text);
    }

    /// <summary>
    /// The first address is well formed but expects no listener on port 1. Its message is left open
    /// by the empty text, which any error contains. The other two are turned down for their form.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:1/", "")]
    [InlineData("ftp://example.invalid/x", "unsupported URL")]
    [InlineData("not a url", "unsupported URL")]
    public void A_request_that_gets_no_answer_is_a_network_error(string url, string text)
    {
        var request = WebRequest.Get(url);
        Finish(request.SendWebRequest());
        Assert.Equal((0L, true, false), (request.responseCode, request.isNetworkError, request.isHttpError));
        Assert.Contains(text, request.error);
        Assert.Empty(request.bytes);
    }

    [Fact]
    public void A_request_ends_after_its_time_out_and_an_aborted_one_says_so()
    {
        // The stall of five seconds is far longer than the time-out, so an answer cannot end the
        // request first.
        _server.Handler = (_, _, _) => (200, [], 5000);
        var slow = WebRequest.Get(_server.Url);
        slow.timeout = 0.3f;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Finish(slow.SendWebRequest());
        // The lower bound allows some timer slack under 300 ms. The upper one lies below the
        // stall, so passing it means that the time-out ended the request.
        Assert.InRange(watch.ElapsedMilliseconds, 250, 4000);
        Assert.Equal(("Request timeout", true), (slow.error, slow.isNetworkError));

        var aborted = WebRequest.Get(_server.Url);
        WebRequestOperation operation = aborted.SendWebRequest();
        // Aborted before any frame has run, yet the operation still has to end as done when frames
        // are stepped.
        aborted.Abort();
        Finish(operation);
        Assert.Equal("Request aborted", aborted.error);
    }

    [Fact]
    public void A_blocking_send_has_its_result_when_it_returns()
    {
        // Echoes the body with status 201, so the result shows both that the body arrived and that
        // the code came back.
        _server.Handler = (_, _, b) => (201, b, 0);
        var request = WebRequest.Post(_server.Url, Encoding.UTF8.GetBytes("x"), "text/plain");
        request.SendBlocking();
        // No frame is stepped here, unlike in the other tests: the blocking call takes in the
        // answer itself.
        Assert.True(request.isDone);
        Assert.Equal((201L, "x"), (request.responseCode, request.text));
    }

    [Fact]
    public void A_routine_that_yields_the_request_resumes_once_it_is_done()
    {
        var log = new List<string>();
        var host = new GameObject("h").AddComponent<RoutineHost>();
        var request = WebRequest.Get(_server.Url);
        host.StartCoroutine(Wait(request, log));
        var end = DateTime.UtcNow.AddSeconds(20);
        // The log stays empty until the routine passes its yield, so the first entry marks the
        // moment it resumed.
        while (log.Count == 0 && DateTime.UtcNow < end)
        {
            Thread.Sleep(5);
            Runtime.Step(0.02f);
        }
        Assert.Equal(["200 ok"], log);
    }

    private static System.Collections.IEnumerator Wait(WebRequest request, List<string> log)
    {
        // The line after this runs only once the operation is done, so the code and text it logs
        // are final.
        yield return request.SendWebRequest();
        log.Add(request.responseCode + " " + request.text);
    }

    /// <summary>
    /// Exists only to give the coroutine a component to run on.
    /// </summary>
    private sealed class RoutineHost : ScriptBehaviour
    {
    }
}
