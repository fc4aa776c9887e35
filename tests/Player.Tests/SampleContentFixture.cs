namespace Player.Tests;

/// <summary>The sample content built once for a test class, in a temporary folder removed afterwards.</summary>
public sealed class SampleContentFixture : IDisposable
{
    public string Dir { get; } = Directory.CreateTempSubdirectory("player-flow-").FullName;
    private string? _out;

    /// <summary>The content tool's output folder (built on first use, so skipped tests build nothing).</summary>
    public string Out => _out ??= PlayerProcess.BuildSampleContent(Dir);

    /// <summary>The player's arguments for the built content with a fresh data folder and a 1280 × 720 window.</summary>
    public List<string> Args(string dataName, int frames) =>
    [
        "--packaged", Path.Combine(Out, "packaged"), "--builtin", Path.Combine(Out, "builtin"),
        "--data", Path.Combine(Dir, dataName), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
    ];

    private string? _barLog;

    /// <summary>The screenshot that <see cref="BarLog"/>'s run took: the map with no screen open.</summary>
    public string MapShot => Path.Combine(Dir, "map.png");

    /// <summary>
    /// The log of one short run that reaches the screens bar, as long as the runs that tap its buttons, with a
    /// screenshot of the map alone (shared by the tests that tap the bar).
    /// </summary>
    public string BarLog()
    {
        if (_barLog == null)
        {
            var (code, output) = PlayerProcess.Run([.. Args("bar", ScreenFrames), "--screenshot", MapShot]);
            Assert.True(code == 0, output);
            _barLog = output;
        }
        return _barLog;
    }

    /// <summary>How many frames a run that opens one screen lasts; the tap comes at frame 80.</summary>
    public const int ScreenFrames = 110;

    public void Dispose() => Directory.Delete(Dir, true);
}
