/*
 * Runs the resource server over a temporary folder on loopback and checks its answers as a client
 * sees them. xUnit builds a new instance for each test case, so every case has its own folder,
 * server and request record, which Dispose takes down. Get uses HttpClient where status and body
 * are enough; Raw writes to a socket where the exact response text or the sharing of one
 * connection matters. The command-line test calls ResourceProgram.Run in process and looks only at
 * its exit codes.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Servers.Resource;

namespace Client.Tests.Update;

/// <summary>The loopback resource server on its own: what it hands out, keep-alive connections, fault rules that
/// run out, and its command line.</summary>
public sealed class ResourceServerTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("resource-server-").FullName;
    private readonly ResourceServer _server;
    private readonly System.Net.Http.HttpClient _http = new();

    public ResourceServerTests()
    {
        Directory.CreateDirectory(_root + "/served/resources");
        File.WriteAllText(_root + "/served/resources/a.txt", "file a");
        // This marker lies inside the served folder and secret.txt one level above it; the tests
        // expect a 404 for both, so neither may turn into a file the server hands out.
        File.WriteAllText(_root + "/served/.content-build", "marker");
        File.WriteAllText(_root + "/secret.txt", "outside the served folder");
        _server = ResourceServer.Start(_root + "/served");
    }

    public void Dispose()
    {
        _http.Dispose();
        // The server stops before its folder is deleted, so no request can still be reading from
        // it.
        _server.Stop();
        Directory.Delete(_root, recursive: true);
    }

    private (HttpStatusCode Status, string Body) Get(string target)
    {
        using var response = _http.GetAsync(_server.BaseUrl + target).GetAwaiter().GetResult();
        return (response.StatusCode, response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    /// <summary>Sends raw request heads on one connection and reads what comes back until the server closes it.</summary>
    private string Raw(string requests)
    {
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, _server.Port);
        NetworkStream stream = client.GetStream();
        byte[] bytes = Encoding.ASCII.GetBytes(requests);
        stream.Write(bytes);
        // Closes only the sending half: the server learns that no more requests follow, while its
        // answers can still be read.
        client.Client.Shutdown(SocketShutdown.Send);
        using var reader = new StreamReader(stream, Encoding.ASCII);
        return reader.ReadToEnd();
    }

    [Theory]
    [InlineData("resources/a.txt?v=0123", HttpStatusCode.OK, "file a")]
    [InlineData("resources/a.txt", HttpStatusCode.OK, "file a")]
    [InlineData("resources%2Fa.txt", HttpStatusCode.OK, "file a")]
    [InlineData("resources/missing.txt", HttpStatusCode.NotFound, "")]
    [InlineData(".content-build", HttpStatusCode.NotFound, "")]
    [InlineData("resources/../../secret.txt", HttpStatusCode.NotFound, "")]
    [InlineData("%2E%2E/secret.txt", HttpStatusCode.NotFound, "")]
    [InlineData("resources", HttpStatusCode.NotFound, "")]
    public void Only_files_inside_the_folder_are_served(string target, HttpStatusCode status, string body)
    {
        Assert.Equal((status, body), Get(target));
    }

    [Fact]
    public void Requests_share_a_kept_alive_connection_and_are_recorded_in_order()
    {
        // All three requests are written before any answer is read, and only the last asks for the
        // connection to be closed.
        string answer = Raw("GET /resources/a.txt?v=1 HTTP/1.1\r\nHost: x\r\n\r\nHEAD /resources/a.txt HTTP/1.1\r\nHost: x\r\n\r\n" +
                            "GET /resources/a.txt?v=2 HTTP/1.1\r\nHost: x\r\nConnection: close\r\n\r\n");

        Assert.Equal(3, UpdateWorld.CountOf(answer, "HTTP/1.1 200 OK\r\n"));
        // The HEAD answer has a status line but no body, hence three 200s and two bodies.
        Assert.Equal(2, UpdateWorld.CountOf(answer, "\r\n\r\nfile a"));
        Assert.Equal(["/resources/a.txt?v=1", "/resources/a.txt", "/resources/a.txt?v=2"], _server.Requests.Select(r => r.Target));
        Assert.Equal(["v=1", "", "v=2"], _server.Requests.Select(r => r.Query));
        // The query does not count: v=1, v=2 and the plain HEAD target all add to the same path.
        Assert.Equal(3, _server.CountRequests("resources/a.txt"));
    }

    [Fact]
    public void A_fault_rule_applies_to_as_many_requests_as_it_was_given_then_the_file_is_served()
    {
        // Both rules match a.txt. The first is used up by requests one and two (404), the wildcard
        // by request three (503), and request four gets the file.
        _server.AddFault("resources/a.txt", ResourceFault.NotFound, times: 2);
        _server.AddFault("*", ResourceFault.Status, times: 1, statusCode: 503);

        Assert.Equal(HttpStatusCode.NotFound, Get("resources/a.txt").Status);
        Assert.Equal(HttpStatusCode.NotFound, Get("resources/a.txt").Status);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, Get("resources/a.txt").Status);
        Assert.Equal((HttpStatusCode.OK, "file a"), Get("resources/a.txt"));
    }

    [Fact]
    public void A_wrong_body_keeps_the_length_and_a_body_without_length_ends_with_the_connection()
    {
        // Without a times argument the first rule covers a single request, so the second one is
        // left for the raw request below.
        _server.AddFault("resources/a.txt", ResourceFault.WrongBody);
        _server.AddFault("resources/a.txt", ResourceFault.NoContentLength);

        (HttpStatusCode status, string wrong) = Get("resources/a.txt");
        Assert.Equal(HttpStatusCode.OK, status);
        // Six is the length of "file a"; the body must differ in content but not in size, so that
        // a size check alone would not notice it.
        Assert.Equal(6, wrong.Length);
        Assert.NotEqual("file a", wrong);

        // Read raw because HttpClient would accept a body without a length and hide the missing
        // header.
        string raw = Raw("GET /resources/a.txt HTTP/1.1\r\nHost: x\r\n\r\n");
        Assert.DoesNotContain("Content-Length", raw);
        Assert.EndsWith("\r\n\r\nfile a", raw);
    }

    [Fact]
    public void The_command_line_refuses_what_it_does_not_know_and_serves_for_the_seconds_given()
    {
        // Exit code 2 stands for an unknown fault kind, a root folder that does not exist and an
        // option without its value.
        Assert.Equal(2, ResourceProgram.Run(["--root", _root + "/served", "--fault", "x=bogus"]));
        Assert.Equal(2, ResourceProgram.Run(["--root", _root + "/none"]));
        Assert.Equal(2, ResourceProgram.Run(["--port"]));
        // The seconds limit makes Run return by itself with 0; the fault is written as
        // path=kind:times.
        Assert.Equal(0, ResourceProgram.Run(["--root", _root + "/served", "--seconds", "1", "--fault", "resources/a.txt=notfound:2", "--rate", "1000"]));
    }
}
