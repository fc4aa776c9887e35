/*
 * Pins down how PlayerOptions.Parse turns command-line arguments into settings: the defaults, the
 * reading of each switch, the precedence of a settings file and the refusals. Parse is called
 * directly, so no player process or window is needed. On success it returns the options and an
 * empty error; on bad input it returns null and puts the reason in the out parameter, and the
 * tests rely on both halves of that contract.
 */
namespace Player.Tests;

public class PlayerOptionsTests
{
    [Fact]
    public void DefaultsAreTheSampleFoldersAndAWindowOf1280By720()
    {
        var o = PlayerOptions.Parse([], out string error)!;
        Assert.Equal("", error);
        Assert.Equal(Path.GetFullPath("out/packaged"), o.PackagedFolder);
        Assert.Equal(Path.GetFullPath("out/builtin"), o.BuiltinFolder);
        Assert.Equal(PlayerOptions.DefaultDataFolder(), o.DataFolder);
        // The assertion above compares against the same helper the parser may use; this one ties
        // the folder to the user's local application data independently.
        Assert.StartsWith(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), o.DataFolder);
        Assert.Equal((1280, 720), (o.Width, o.Height));
        Assert.Equal("Launch", o.FirstScene);
        Assert.Equal("android", o.Platform);
        Assert.False(o.Mini);
        Assert.Equal(0, o.Frames);
        Assert.Null(o.Screenshot);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        var o = PlayerOptions.Parse(
            ["--packaged", "p", "--data", "d", "--builtin", "b", "--scene", "S", "--mini", "--platform", "desktop",
             "--frames", "12", "--screenshot", "s.png", "--width", "640", "--height", "360",
             "--package-name", "org.example.game", "--feature-level", "7", "--app-id", "ed.1", "--version-name", "2.3",
             "--wheel", "40:1", "--wheel", "55:-2.5"],
            out _)!;
        // Folders and the screenshot path come back absolute, resolved against the current
        // directory, so the expected values go through GetFullPath too.
        Assert.Equal(Path.GetFullPath("p"), o.PackagedFolder);
        Assert.Equal(Path.GetFullPath("d"), o.DataFolder);
        Assert.Equal(Path.GetFullPath("b"), o.BuiltinFolder);
        Assert.Equal("S", o.FirstScene);
        Assert.True(o.Mini);
        Assert.Equal("desktop", o.Platform);
        Assert.Equal(12, o.Frames);
        Assert.Equal(Path.GetFullPath("s.png"), o.Screenshot);
        Assert.Equal((640, 360), (o.Width, o.Height));
        Assert.Equal(("org.example.game", 7, "ed.1", "2.3"),
            (o.Shell.PackageName, o.Shell.FeatureLevel, o.Shell.AppId, o.Shell.VersionName));
        // A repeated --wheel adds an entry instead of replacing the last one, and the order given
        // is kept; "55:-2.5" shows that the second part may be negative and fractional.
        Assert.Equal(new[] { (40, 1f), (55, -2.5f) }, o.WheelTurns);
    }

    [Fact]
    public void TheShellSettingsFileIsReadFirstAndSingleSwitchesOverrideIt()
    {
        // The random name keeps parallel runs apart in the shared temp folder.
        string file = Path.Combine(Path.GetTempPath(), $"shell-{Guid.NewGuid():N}.json");
        File.WriteAllText(file, """{ "packageName": "org.from.file", "appId": "file.id", "featureLevel": 7 }""");
        try
        {
            // The switch stands before the file on purpose: 8 must still beat the file's 7, so
            // precedence cannot depend on argument order. The two names that no switch sets come
            // from the file.
            var o = PlayerOptions.Parse(["--feature-level", "8", "--shell-settings", file], out string error)!;
            Assert.Equal("", error);
            Assert.Equal(("org.from.file", "file.id", 8), (o.Shell.PackageName, o.Shell.AppId, o.Shell.FeatureLevel));

            // An unknown key makes the whole parse fail rather than being ignored, and the error
            // is prefixed with the switch that brought the file in.
            File.WriteAllText(file, """{ "noSuchSetting": 1 }""");
            Assert.Null(PlayerOptions.Parse(["--shell-settings", file], out error));
            Assert.StartsWith("--shell-settings: ", error);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>
    /// --mini only changes the default scene: alone it gives "LaunchMini", but with --scene Other
    /// the named scene wins.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "Launch")]
    [InlineData(new[] { "--mini" }, "LaunchMini")]
    [InlineData(new[] { "--mini", "--scene", "Other" }, "Other")]
    public void TheFirstSceneFollowsTheBuildUnlessNamed(string[] args, string scene) =>
        Assert.Equal(scene, PlayerOptions.Parse(args, out _)!.FirstScene);

    [Theory]
    [InlineData("--frames", "0", "--frames needs a positive number")]
    [InlineData("--frames", "-3", "--frames needs a positive number")]
    [InlineData("--frames", "ten", "--frames needs a positive number")]
    [InlineData("--width", "0", "--width needs a positive number")]
    [InlineData("--platform", "ios", "unknown platform")]
    [InlineData("--feature-level", "high", "--feature-level needs a number")]
    [InlineData("--colour", "red", "unknown option")]
    [InlineData("--resource-server", "127.0.0.1:8090", "--resource-server needs an http URL")]
    [InlineData("--resource-server", "ftp://127.0.0.1/", "--resource-server needs an http URL")]
    [InlineData("--game-server", "127.0.0.1", "--game-server needs HOST:PORT")]
    [InlineData("--game-server", ":7000", "--game-server needs HOST:PORT")]
    [InlineData("--game-server", "127.0.0.1:70000", "--game-server needs HOST:PORT")]
    [InlineData("--data", null, "--data needs a value")]
    [InlineData("--wheel", "40", "--wheel needs N:DY")]
    [InlineData("--wheel", "0:1", "--wheel needs N:DY")]
    [InlineData("--wheel", "40:up", "--wheel needs N:DY")]
    [InlineData("--wheel", "40:NaN", "--wheel needs N:DY")]
    public void BadInputIsRefusedWithAReason(string option, string? value, string reason)
    {
        // A null value stands for an option given last with nothing after it, so the array holds
        // the option alone.
        string[] args = value == null ? [option] : [option, value];
        Assert.Null(PlayerOptions.Parse(args, out string error));
        Assert.Contains(reason, error);
    }

    [Theory]
    [InlineData(new[] { "--headless" }, "--headless needs --frames N")]
    [InlineData(new[] { "--headless", "--frames", "5", "--screenshot", "shot.png" }, "takes no --screenshot")]
    public void AHeadlessRunNeedsAFrameCountAndTakesNoScreenshot(string[] args, string reason)
    {
        Assert.Null(PlayerOptions.Parse(args, out string error));
        Assert.Contains(reason, error);
        // The accepted counterpart of the refused rows: a frame count without a screenshot is
        // enough, and it may come before --headless.
        Assert.True(PlayerOptions.Parse(["--frames", "5", "--headless"], out _)!.Headless);
    }

    /// <summary>
    /// A missing final slash is added and an existing one is not doubled.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:8090", "http://127.0.0.1:8090/")]
    [InlineData("http://127.0.0.1:8090/res/", "http://127.0.0.1:8090/res/")]
    public void TheResourceServerIsABaseUrlEndingInASlash(string given, string expected) =>
        Assert.Equal(expected, PlayerOptions.Parse(["--resource-server", given], out _)!.ResourceServer);

    [Fact]
    public void TheGameServerIsAHostAndAPortAndNeitherServerIsSetByDefault()
    {
        // The host may be a name as well as an address, and the port comes back as a number.
        Assert.Equal(("localhost", 7001), PlayerOptions.Parse(["--game-server", "localhost:7001"], out _)!.GameServer);
        var none = PlayerOptions.Parse([], out _)!;
        Assert.Equal((null, null), (none.ResourceServer, none.GameServer));
    }
}
