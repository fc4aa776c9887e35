/*
 * Pins how ServerArgs.TryParse turns command-line words into a port and a number of seconds, and
 * which words it refuses.
 */
using Servers;

namespace Client.Tests.Net;

/// <summary>The port and seconds arguments the loopback game and HTTP servers read.</summary>
public sealed class ServerArgsTests
{
    /// <summary>
    /// A value not given stays 0, the two options may come in either order, and a repeated option
    /// keeps its last value.
    /// </summary>
    [Theory]
    [InlineData(new string[0], 0, 0)]
    [InlineData(new[] { "--port", "8080" }, 8080, 0)]
    [InlineData(new[] { "--seconds", "30", "--port", "65535" }, 65535, 30)]
    [InlineData(new[] { "--port", "1", "--port", "2" }, 2, 0)]
    public void Reads_the_port_and_the_seconds(string[] args, int port, int seconds)
    {
        Assert.True(ServerArgs.TryParse(args, out int p, out int s));
        Assert.Equal((port, seconds), (p, s));
    }

    /// <summary>
    /// 65536 is one past the highest port, and even a plus sign is refused.
    /// </summary>
    [Theory]
    [InlineData("--port")]
    [InlineData("--port", "65536")]
    [InlineData("--port", "-1")]
    [InlineData("--port", "+5")]
    [InlineData("--seconds", "x")]
    [InlineData("--verbose")]
    [InlineData("8080")]
    public void Refuses_what_it_cannot_read(params string[] args) =>
        Assert.False(ServerArgs.TryParse(args, out _, out _));
}
