/*
 * Turns the command line into the one settings object that the start-up code and both players
 * read. Parse starts from the defaults and makes two passes over the arguments: the first loads
 * the shell settings file, the second applies the switches from left to right. Checks that involve
 * two options run after both passes. A null result with an error text means bad input, and a null
 * result with an empty text means that help was asked for.
 */
using System.Globalization;
using Client;
using Platform.Java;

namespace Player;

/// <summary>The player's command line.</summary>
public sealed class PlayerOptions
{
    /// <summary>
    /// Written by hand beside the switch in Parse, so a new option needs a case there and a line
    /// here. Main prints it after an error as well as for help.
    /// </summary>
    public const string Usage =
        "usage: Player [--packaged DIR] [--data DIR] [--builtin DIR] [--scene NAME] [--mini] [--headless]\n" +
        "              [--platform android|desktop] [--frames N] [--screenshot FILE.png] [--width W] [--height H]\n" +
        "              [--shell-settings FILE] [--package-name NAME] [--feature-level N] [--app-id ID]\n" +
        "              [--version-name TEXT] [--resource-server URL] [--update-key FILE] [--game-server HOST:PORT]\n" +
        "              [--touch PRESS]... [--wheel N:DY]...\n" +
        "  --packaged DIR     the packaged folder the content tool wrote (default: ./out/packaged)\n" +
        "  --data DIR         the persistent data folder (default: a folder under the user's data directory)\n" +
        "  --builtin DIR      built-in resources and scenes shipped with the player (default: ./out/builtin)\n" +
        "  --scene NAME       the first scene (default: Launch, or LaunchMini for the mini client)\n" +
        "  --mini             run the mini client\n" +
        "  --platform P       the platform the client believes it runs on (default: android)\n" +
        "  --frames N         run N frames, then quit\n" +
        "  --headless         no window: run the --frames on a fixed clock, drawing nothing (needs --frames)\n" +
        "  --screenshot FILE  save the last frame as a PNG before quitting\n" +
        "  --width W, --height H  the window size (default 1280 x 720)\n" +
        "  --shell-settings FILE  a JSON file of what the device shell answers (accounts, replies, texts)\n" +
        "  --package-name, --feature-level, --app-id, --version-name  single answers of the device shell,\n" +
        "                     applied after the settings file\n" +
        "  --resource-server URL  the resource server the sample 'Update' script updates from (no update without it)\n" +
        "  --update-key FILE  the public key(s) (PEM) server lists must be signed by, in place of the built-in ones\n" +
        "  --game-server HOST:PORT  the game server the sample scripts connect to (no connection without it)\n" +
        "  --touch N:X,Y      a finger pressed on frame N and lifted on frame N+1 at window pixel X,Y (top left 0,0);\n" +
        "  --touch N-M:X,Y:X2,Y2  pressed on frame N at X,Y, moved evenly to X2,Y2, lifted on frame M (repeatable;\n" +
        "                     presses that overlap in time are separate fingers)\n" +
        "  --wheel N:DY       the mouse wheel turned by DY notches on frame N (positive: away from the user; repeatable)";

    /// <summary>
    /// Resolved against the working directory when the object is created, so a later change of
    /// directory does not move it.
    /// </summary>
    public string PackagedFolder { get; private set; } = Path.GetFullPath(Path.Combine("out", "packaged"));
    public string DataFolder { get; private set; } = DefaultDataFolder();
    public string BuiltinFolder { get; private set; } = Path.GetFullPath(Path.Combine("out", "builtin"));
    /// <summary>The first scene; by default the one of the chosen build of the client.</summary>
    public string FirstScene => _firstScene ?? ClientBoot.FirstScene(Mini);
    /// <summary>
    /// Decides the first scene only while no --scene was given. FirstScene looks at it on each
    /// read, so the order of the two switches does not matter.
    /// </summary>
    public bool Mini { get; private set; }
    public string Platform { get; private set; } = "android";
    /// <summary>
    /// 0 means that no count was given: the window then runs on real frame times until it is closed
    /// or the game quits.
    /// </summary>
    public int Frames { get; private set; }
    /// <summary>Run without a window, drawing nothing (a frame count is needed, a screenshot is refused).</summary>
    public bool Headless { get; private set; }
    /// <summary>
    /// DesktopPlayer saves it on the last counted frame, so it takes effect only when Frames is
    /// above 0.
    /// </summary>
    public string? Screenshot { get; private set; }
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    /// <summary>The base URL of the resource server for the scripts' hot update (ends with "/"), or null.</summary>
    public string? ResourceServer { get; private set; }
    /// <summary>A file of the public keys the hot update trusts in place of the built-in ones, or null.</summary>
    public string? UpdateKey { get; private set; }
    /// <summary>The game server's host and port for the scripts' connection, or null.</summary>
    public (string Host, int Port)? GameServer { get; private set; }
    /// <summary>The finger presses played into the game on fixed frames, in the order given.</summary>
    public IReadOnlyList<ScriptedTouch> Touches => _touches;
    /// <summary>The mouse-wheel turns played into the game on fixed frames: the frame and the notches.</summary>
    public IReadOnlyList<(int Frame, float Notches)> WheelTurns => _wheelTurns;

    /// <summary>What the desktop stand-in of the phone's shell answers about the app.</summary>
    public JavaShellSettings Shell { get; } = new();

    private string? _firstScene;
    private readonly List<ScriptedTouch> _touches = new();
    private readonly List<(int Frame, float Notches)> _wheelTurns = new();

    /// <summary>
    /// The system can return an empty path, for example on Linux when the folder does not exist
    /// yet. The fallback then builds .local/share under the user's profile, which keeps the result
    /// from becoming relative to the working directory.
    /// </summary>
    public static string DefaultDataFolder()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "VessarnClient");
    }

    /// <summary>Reads the command line; on bad input returns null and says why in <paramref name="error"/>.</summary>
    public static PlayerOptions? Parse(IReadOnlyList<string> args, out string error)
    {
        // Handed out only after all checks pass, so a caller never gets half-filled options.
        var o = new PlayerOptions();
        error = "";
        // The settings file comes first wherever it stands, so the single switches override it.
        for (int i = 0; i + 1 < args.Count; i++)
        {
            // Stopping one short of the end keeps args[i + 1] in range. A trailing
            // --shell-settings is left to the second pass, which reports the missing value.
            if (args[i] != "--shell-settings") continue;
            if (!JavaShellSettingsFile.TryRead(Path.GetFullPath(args[i + 1]), o.Shell, out string why))
            {
                error = $"--shell-settings: {why}";
                return null;
            }
        }
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            if (a == "--mini") { o.Mini = true; continue; }
            if (a == "--headless") { o.Headless = true; continue; }
            if (a is "--help" or "-h") { error = ""; return null; }
            // Past this point an option must have a value, so a new switch without one has to be
            // handled above.
            if (i + 1 >= args.Count) { error = $"{a} needs a value"; return null; }
            // The next argument is taken as it stands, even with a leading dash, so
            // "--feature-level -1" works. Advancing i keeps the value from being read as an
            // option.
            string v = args[++i];
            switch (a)
            {
                case "--packaged": o.PackagedFolder = Path.GetFullPath(v); break;
                case "--data": o.DataFolder = Path.GetFullPath(v); break;
                case "--builtin": o.BuiltinFolder = Path.GetFullPath(v); break;
                case "--scene": o._firstScene = v; break;
                // Already loaded by the first pass; without this case the default would reject it
                // as unknown.
                case "--shell-settings": break;
                case "--package-name": o.Shell.PackageName = v; break;
                case "--app-id": o.Shell.AppId = v; break;
                case "--version-name": o.Shell.VersionName = v; break;
                case "--feature-level":
                    // Unlike the counts and sizes, this accepts 0 and negative numbers.
                    if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int level))
                    { error = $"--feature-level needs a number, not '{v}'"; return null; }
                    o.Shell.FeatureLevel = level;
                    break;
                case "--screenshot": o.Screenshot = Path.GetFullPath(v); break;
                case "--resource-server":
                    if (!Uri.TryCreate(v, UriKind.Absolute, out Uri? url) || url.Scheme is not ("http" or "https"))
                    { error = $"--resource-server needs an http URL, not '{v}'"; return null; }
                    o.ResourceServer = v.EndsWith('/') ? v : v + "/";
                    break;
                case "--update-key":
                    // Only the file's existence is checked here; its content is not read.
                    if (!File.Exists(v)) { error = $"--update-key needs a key file, and '{v}' is none"; return null; }
                    o.UpdateKey = Path.GetFullPath(v);
                    break;
                case "--game-server":
                    int colon = v.LastIndexOf(':');
                    // The last colon splits host from port, so "[::1]:7000" gives host "[::1]" and
                    // port 7000. The test for 0 or less refuses both a missing colon and an empty
                    // host.
                    if (colon <= 0 || !TryPositive(v[(colon + 1)..], out int port) || port > 65535)
                    { error = $"--game-server needs HOST:PORT, not '{v}'"; return null; }
                    o.GameServer = (v[..colon], port);
                    break;
                case "--touch":
                    // The touch parser writes straight into the caller's error, so its message is
                    // the one reported.
                    ScriptedTouch? touch = ScriptedTouch.Parse(v, out error);
                    if (touch == null) return null;
                    o._touches.Add(touch);
                    break;
                case "--wheel":
                    string[] turn = v.Split(':');
                    // "30:-2" gives frame 30 and -2 notches. Frames count from 1, as in the
                    // players' loops. The finite check is needed because float parsing also
                    // accepts NaN and infinity.
                    if (turn.Length != 2 || !TryPositive(turn[0], out int wheelFrame)
                        || !float.TryParse(turn[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float notches) || !float.IsFinite(notches))
                    { error = $"--wheel needs N:DY, not '{v}'"; return null; }
                    o._wheelTurns.Add((wheelFrame, notches));
                    break;
                case "--platform":
                    if (v is not ("android" or "desktop")) { error = $"unknown platform '{v}'"; return null; }
                    o.Platform = v;
                    break;
                case "--frames":
                    // Refusing 0 here lets Frames == 0 stand for "not given" in the check below.
                    if (!TryPositive(v, out int n)) { error = $"--frames needs a positive number, not '{v}'"; return null; }
                    o.Frames = n;
                    break;
                case "--width":
                    if (!TryPositive(v, out int w)) { error = $"--width needs a positive number, not '{v}'"; return null; }
                    o.Width = w;
                    break;
                case "--height":
                    if (!TryPositive(v, out int h)) { error = $"--height needs a positive number, not '{v}'"; return null; }
                    o.Height = h;
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // Checked after the loop because the switches may come in either order. With a count of 0
        // the headless loop would run no frame.
        if (o.Headless && o.Frames == 0) { error = "--headless needs --frames N"; return null; }
        if (o.Headless && o.Screenshot != null) { error = "--headless draws nothing, so it takes no --screenshot"; return null; }
        return o;
    }

    /// <summary>
    /// Takes plain digits only: "+5", " 5", "0" and "3000000000" (too large for an int) all give
    /// false.
    /// </summary>
    private static bool TryPositive(string s, out int value) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out value) && value > 0;
}
