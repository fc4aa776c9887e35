using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Player.Tests;

/// <summary>
/// The sample game as a whole, in the real player: the flow from the intro and the log-in to the map with its
/// screens bar, against both loopback servers; each screen opened by a tap on its button; and the game server going
/// away in the middle of a session and coming back.
/// </summary>
public sealed class PlayerFlowTests : IClassFixture<SampleContentFixture>, IDisposable
{
    // The bar's buttons (centres in window pixels) and the colour of the open one; the "Map" button at the bottom right.
    private const int BarY = 32;
    private const int MapX = 1209, MapY = 686, MapEdgeX = 1160;

    private readonly SampleContentFixture _content;
    private readonly List<Process> _servers = new();

    public PlayerFlowTests(SampleContentFixture content) => _content = content;

    public void Dispose()
    {
        foreach (Process p in _servers)
        {
            if (!p.HasExited)
                p.Kill(true);
            p.Dispose();
        }
    }

    private Process StartServer(params string[] args)
    {
        Process p = PlayerProcess.StartServers(args);
        _servers.Add(p);
        return p;
    }

    private static string[] Problems(string output) =>
        output.Split('\n').Where(l => l.Contains("[error]", StringComparison.Ordinal) || l.Contains("[exception]", StringComparison.Ordinal)).ToArray();

    // Headless: no window and no display, the frames on the fixed clock.
    [Fact]
    public void The_whole_flow_runs_headless_against_both_loopback_servers_without_an_error()
    {
        string url = PlayerProcess.FirstLine(StartServer("resource", "--root", Path.Combine(_content.Out, "server"), "--port", "0", "--seconds", "60"));
        string address = "127.0.0.1:" + PlayerProcess.FirstLine(StartServer("--port", "0", "--seconds", "60"));
        var args = _content.Args("flow", 300);
        args.AddRange(["--headless", "--resource-server", url, "--game-server", address]);

        var (code, output) = PlayerProcess.Run(args.ToArray());

        Assert.True(code == 0, output);
        Assert.True(Problems(output).Length == 0, output);
        PlayerProcess.AssertInOrder(output, "Update: updating from " + url, "Update: up to date", "Main: start",
            "intro: playing the intro video", "Main: logged in as", "intro: the intro video ended", "Main: on the map",
            "screens: bar shown with", "frames: 300");
        PlayerProcess.AssertInOrder(output, "net: connected to " + address, "net: logged in as Desktop Tester",
            "net: chat message from the server: Desktop Tester: hello from the sample game");
        Assert.Contains("demo.map: map 2001 loaded", output);
        Assert.Contains("demo.walk: hero ready at (600, 1000)", output);
        Assert.DoesNotContain("screens: opened", output);
    }

    // What each screen must show, as a property of a box of the screenshot: the share of its pixels that match.
    // The map alone, with no screen open, must stay well below that share in the same box.
    private static readonly Dictionary<string, (int X0, int Y0, int X1, int Y1, Func<Color, bool> Match, double Least)> s_shows = new()
    {
        // orange sparks rising above the marker, left of the hero
        ["effects"] = (230, 40, 450, 260, c => c.R > 200 && c.G > 90 && c.G < 190 && c.B < 100, 0.015),
        // the chat panel at the bottom, with its yellow emoticons and gold in the line
        ["chat"] = (256, 585, 1022, 695, c => c.R > 200 && c.G > 170 && c.B < 90, 0.008),
        // the shop's grid of coloured goods at the bottom right
        ["shop"] = (750, 385, 1170, 600, c => Math.Max(c.R, Math.Max(c.G, c.B)) - Math.Min(c.R, Math.Min(c.G, c.B)) > 110, 0.3),
        // the inventory and quest lists, dark rows over the left half
        ["lists"] = (10, 100, 600, 620, c => c.R + c.G + c.B < 200, 0.6),
        // the popup menu's blue "Menu" button at the bottom
        ["controls"] = (560, 620, 720, 680, c => c.R < 80 && c.G > 100 && c.G < 160 && c.B > 180, 0.6),
        // the tween panel's light blue dial at the top right
        ["extensions"] = (1050, 100, 1130, 180, c => c.R < 120 && c.G > 140 && c.B > 200, 0.3),
        // the showcase camera over the whole view: its dark ground where the map was
        ["showcase"] = (0, 80, 1280, 200, c => c.R < 40 && c.G < 40 && c.B < 50, 0.8),
    };

    public static TheoryData<string, string> Screens => new()
    {
        { "lists", "lists: shown, 10000 inventory entries" },
        { "chat", "Chat: line shown" },
        { "shop", "Pages: built" },
        { "controls", "controls: menu opened at 1180, 460" },
        { "effects", "demo.clipfx: sparks playing" },
        { "extensions", "Extensions demo: panel shown" },
        { "showcase", "demo.effects: showcase shown" },
    };

    [WindowTheory]
    [MemberData(nameof(Screens))]
    public void A_tap_on_a_bar_button_opens_that_screen_alone(string screen, string shown)
    {
        string shot = Path.Combine(_content.Dir, screen + ".png");
        int x = Shots.ButtonX(_content.BarLog(), screen);

        var (code, output) = PlayerProcess.Run([.. _content.Args("screens-" + screen, SampleContentFixture.ScreenFrames),
            "--touch", $"80:{x},{BarY}", "--screenshot", shot]);

        Assert.True(code == 0, output);
        Assert.True(Problems(output).Length == 0, output);
        PlayerProcess.AssertInOrder(output, "screens: bar shown with", "screens: opened " + screen);
        Assert.Contains(shown, output);
        Assert.Single(output.Split('\n'), l => l.Contains("screens: opened", StringComparison.Ordinal));
        Shots.AssertColour(shot, x, BarY + 16, c => c.R > 200 && c.G > 150 && c.B < 100, "the open screen's button is lit");
        Shots.AssertColour(shot, MapEdgeX, MapY, c => c.B > c.R && c.R < 90, "the map button shows");
        var (x0, y0, x1, y1, match, least) = s_shows[screen];
        double onScreen = Shots.MatchingShare(shot, x0, y0, x1, y1, match), onMap = Shots.MatchingShare(_content.MapShot, x0, y0, x1, y1, match);
        Assert.True(onScreen >= least, $"{screen}: {onScreen:F3} of the box matches, at least {least} expected");
        Assert.True(onMap < least / 2, $"{screen}: the map alone already matches {onMap:F3} of the box");
    }

    // The effects screen's world pieces, made by its script: the marker's label (a text mesh, yellow over the teal
    // ground), a banner of two bones whose upper half the banner's animator has swung a second after the screen
    // opened (its top lies left of its foot), and the prop whose animator the retry effect played from its first
    // state when the screen opened.
    [WindowFact]
    public void The_effects_screen_draws_the_marker_label_and_the_skinned_banner_and_replays_the_prop()
    {
        string shot = Path.Combine(_content.Dir, "effects-world.png");
        int x = Shots.ButtonX(_content.BarLog(), "effects");
        var (code, output) = PlayerProcess.Run([.. _content.Args("effects-world", SampleContentFixture.ScreenFrames),
            "--touch", $"80:{x},{BarY}", "--screenshot", shot]);

        Assert.True(code == 0, output);
        Assert.True(Problems(output).Length == 0, output);
        PlayerProcess.AssertInOrder(output, "demo.clipfx: prop animator playing", "demo.clipfx: prop replayed from its first state");
        Assert.Contains("screens: opened effects", output);
        Assert.Contains("demo.clipfx: banner waving, 8 vertices on two bones", output);

        Func<Color, bool> yellow = c => c.R > 220 && c.G > 200 && c.B < 120;
        Func<Color, bool> cloth = c => c.G > 200 && c.R < 120 && c.B < 190;
        double label = Shots.MatchingShare(shot, 260, 80, 440, 140, yellow), labelOnMap = Shots.MatchingShare(_content.MapShot, 260, 80, 440, 140, yellow);
        Assert.True(label > 0.08 && labelOnMap < 0.01, $"label: {label:F3} of its box is yellow, {labelOnMap:F3} on the map alone");
        double banner = Shots.MatchingShare(shot, 170, 255, 270, 405, cloth), bannerOnMap = Shots.MatchingShare(_content.MapShot, 170, 255, 270, 405, cloth);
        Assert.True(banner > 0.2 && bannerOnMap < 0.01, $"banner: {banner:F3} of its box is its green, {bannerOnMap:F3} on the map alone");
        float top = Shots.ReadShot(shot, image => MiddleX(image, 170, 260, 270, 290, cloth));
        float foot = Shots.ReadShot(shot, image => MiddleX(image, 170, 360, 270, 395, cloth));
        Assert.True(top < foot - 10, $"the banner's top at x {top:F0}, its foot at x {foot:F0}: not bent by its bone");
    }

    // The mean x of the matching pixels of a box.
    private static float MiddleX(Image image, int x0, int y0, int x1, int y1, Func<Color, bool> match)
    {
        long sum = 0;
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (match(Raylib.GetImageColor(image, x, y)))
                {
                    sum += x;
                    n++;
                }
        return n == 0 ? float.NaN : (float)sum / n;
    }

    // The map's characters throw their silhouettes straight down through the crowd's projector (strength 0.45, so
    // the ground under them keeps 0.55 of its colour); the showcase's floor takes a shadow map (0.4 of its colour).
    [WindowFact]
    public void The_characters_cast_their_shadows_on_the_map_and_on_the_showcase_floor()
    {
        string showcase = Path.Combine(_content.Dir, "showcase-shadow.png");
        int x = Shots.ButtonX(_content.BarLog(), "showcase");
        var (code, output) = PlayerProcess.Run([.. _content.Args("showcase-shadow", SampleContentFixture.ScreenFrames),
            "--touch", $"80:{x},{BarY}", "--screenshot", showcase]);
        Assert.True(code == 0, output);

        // Around the hero's feet, in the middle of the view, and where no character stands.
        Assert.True(Shots.ShadedPixels(_content.MapShot, (590, 404, 690, 428), (590, 404, 690, 428), 0.55f) > 30, "no shadow at the hero's feet");
        Assert.True(Shots.ShadedPixels(_content.MapShot, (120, 300, 300, 420), (120, 300, 300, 420), 0.55f) == 0, "a shadow where nobody stands");
        // Under the showcase crowd, against the lit floor in front of it.
        Assert.True(Shots.ShadedPixels(showcase, (300, 540, 1100, 600), (300, 640, 1100, 700), 0.4f) > 200, "no shadow on the showcase floor");
    }

    // The bar's buttons are copies of a blank rectangle: copies of the main UI itself brought its joystick along,
    // whose dark corners stood out above every button.
    [WindowFact]
    public void Nothing_but_the_map_shows_above_the_bar()
    {
        _content.BarLog();
        double dark = Shots.MatchingShare(_content.MapShot, 250, 0, 1280, 8, c => c.R < 60 && c.G < 70 && c.B < 90);
        Assert.True(dark < 0.05, $"{dark:F3} of the strip above the bar is dark");
    }

    // The showcase covers the map: a tap on it must not walk the hero behind it; once it is closed a tap does.
    [WindowFact]
    public void A_tap_on_the_showcase_does_not_reach_the_map_behind_it()
    {
        int x = Shots.ButtonX(_content.BarLog(), "showcase");

        var (code, output) = PlayerProcess.Run([.. _content.Args("showcase-tap", 170), "--touch", $"80:{x},{BarY}",
            "--touch", "95:400,400", "--touch", $"110:{MapX},{MapY}", "--touch", "130:400,400"]);

        Assert.True(code == 0, output);
        PlayerProcess.AssertInOrder(output, "screens: opened showcase", "screens: closed showcase", "demo.walk: ground clicked");
        Assert.Single(output.Split('\n'), l => l.Contains("demo.walk: ground clicked", StringComparison.Ordinal));
    }

    // Two fingers at once on the Lists screen: one drags the inventory up by four rows, the other, pressed two
    // frames later, drags the day wheel up by about two entries; both are still down when the screenshot is taken.
    // The inventory moves by its own finger (less the first step, where the drag begins), found as the upward shift
    // of its box that best matches the screen before the drags; the wheel, whose entries grow and shrink as they
    // pass its middle, shows just what the same drag shows with no other finger down (the runs repeat exactly).
    [WindowFact]
    public void Two_fingers_at_once_drag_the_inventory_and_the_wheel_each_by_its_own_finger()
    {
        const string inventoryDrag = "90-106:160,480:160,304", wheelDrag = "92-106:835,470:835,314";
        int x = Shots.ButtonX(_content.BarLog(), "lists");
        string Shot(string name, params string[] drags)
        {
            string shot = Path.Combine(_content.Dir, name + ".png");
            var args = _content.Args(name, 105);
            args.AddRange(["--touch", $"80:{x},{BarY}", "--screenshot", shot]);
            foreach (string drag in drags)
                args.AddRange(["--touch", drag]);
            var (code, output) = PlayerProcess.Run(args.ToArray());
            Assert.True(code == 0, output);
            Assert.True(Problems(output).Length == 0, output);
            Assert.Contains("lists: shown, 10000 inventory entries", output);
            return shot;
        }
        string before = Shot("lists-before"), wheelAlone = Shot("lists-wheel-alone", wheelDrag);
        string both = Shot("lists-two-fingers", inventoryDrag, wheelDrag);

        // 176 pixels in 15 steps of 11.7.
        int inventory = UpwardShift(before, both, 20, 110, 300, 610);
        Assert.InRange(inventory, 176 - 12 - 2, 176 - 12 + 2);
        const int X0 = 740, Y0 = 185, X1 = 930, Y1 = 575;
        double moved = Shots.ChangedShare(before, both, X0, Y0, X1, Y1), likeAlone = Shots.ChangedShare(wheelAlone, both, X0, Y0, X1, Y1);
        Assert.True(moved > 0.05, $"the wheel did not move: {moved:F3} of its box changed");
        Assert.True(likeAlone < 0.005, $"the wheel moved otherwise than under its finger alone: {likeAlone:F3} of its box differs");
    }

    // How far up the box of the second shot shows what the first shot showed: the shift (0 to half the box's
    // height) that makes the two differ least.
    private static int UpwardShift(string first, string second, int x0, int y0, int x1, int y1) =>
        Shots.ReadShot(first, a => Shots.ReadShot(second, b =>
        {
            int best = -1;
            double bestDiff = double.MaxValue;
            for (int d = 0; d <= 250; d++)
            {
                long diff = 0, n = 0;
                for (int y = y0; y + d < y1; y += 2)
                {
                    for (int px = x0; px < x1; px += 2)
                    {
                        Color ca = Raylib.GetImageColor(a, px, y + d), cb = Raylib.GetImageColor(b, px, y);
                        diff += Math.Abs(ca.R - cb.R) + Math.Abs(ca.G - cb.G) + Math.Abs(ca.B - cb.B);
                        n++;
                    }
                }
                // Only shifts that leave at least half of the box to compare.
                if (n == 0 || y1 - y0 - d < (y1 - y0) / 2) continue;
                if ((double)diff / n < bestDiff)
                {
                    bestDiff = (double)diff / n;
                    best = d;
                }
            }
            return best;
        }));

    [WindowFact]
    public void The_map_button_and_a_second_screen_close_the_screen_open_before()
    {
        string shot = Path.Combine(_content.Dir, "closed.png");
        string bar = _content.BarLog();
        int lists = Shots.ButtonX(bar, "lists"), chat = Shots.ButtonX(bar, "chat");

        var (code, output) = PlayerProcess.Run([.. _content.Args("screens-close", 110), "--touch", $"76:{lists},{BarY}",
            "--touch", $"84:{chat},{BarY}", "--touch", $"92:{MapX},{MapY}", "--screenshot", shot]);

        Assert.True(code == 0, output);
        PlayerProcess.AssertInOrder(output, "screens: opened lists", "screens: closed lists", "screens: opened chat",
            "screens: closed chat");
        Shots.AssertColour(shot, lists, BarY + 16, c => c.R < 90 && c.B > c.R, "the lists button is idle again");
        Shots.AssertColour(shot, chat, BarY + 16, c => c.R < 90 && c.B > c.R, "the chat button is idle again");
        // Closed, the "Map" button is hidden again and the map shows in its place.
        Shots.AssertColour(shot, MapEdgeX, MapY, c => !(c.R < 60 && c.G < 60 && c.B < 90), "the map button is gone");
    }

    [WindowFact]
    public void The_game_server_going_away_is_reported_and_the_client_reconnects_when_it_is_back()
    {
        // The first server lives four seconds; a second one takes its port as soon as it is gone.
        Process first = StartServer("--port", "0", "--seconds", "4");
        string port = PlayerProcess.FirstLine(first);
        string address = "127.0.0.1:" + port;
        var args = _content.Args("reconnect", 420);
        args.AddRange(["--game-server", address]);

        var run = Task.Run(() => PlayerProcess.Run(args.ToArray()));
        Assert.True(first.WaitForExit(30_000), "the first server did not stop");
        StartServer("--port", port, "--seconds", "60");
        var (code, output) = run.Result;

        Assert.True(code == 0, output);
        PlayerProcess.AssertInOrder(output, "net: connected to " + address, "net: logged in as Desktop Tester",
            "net: the connection to " + address + " closed", "net: reconnecting to " + address,
            "net: connected to " + address, "net: logged in as Desktop Tester");
        Assert.DoesNotContain("net: could not connect", output);
    }

    [WindowFact]
    public void The_intro_video_shows_before_the_game_and_the_profiler_text_stays_on_screen()
    {
        string during = Path.Combine(_content.Dir, "intro.png"), after = Path.Combine(_content.Dir, "game.png");
        var (codeAfter, outAfter) = PlayerProcess.Run([.. _content.Args("intro-after", 100), "--screenshot", after]);
        Assert.True(codeAfter == 0, outAfter);
        PlayerProcess.AssertInOrder(outAfter, "intro: the intro video ended", "Main: on the map");

        // The video decodes in real time while the frames run on a fixed step, so its first picture reaches the
        // window after a number of frames that depends on the machine: look a little later each time, always while
        // the intro is still playing. The video covers the view, so the middle of the window differs from the map.
        double changed = 0;
        string outDuring = "";
        foreach (int frames in new[] { 10, 20, 30 })
        {
            int codeDuring;
            (codeDuring, outDuring) = PlayerProcess.Run([.. _content.Args("intro-during-" + frames, frames), "--screenshot", during]);
            Assert.True(codeDuring == 0, outDuring);
            Assert.Contains("intro: playing the intro video", outDuring);
            if (outDuring.Contains("intro: the intro video ended", StringComparison.Ordinal))
                break;
            changed = Shots.ChangedShare(during, after, 320, 180, 960, 540);
            if (changed > 0.3)
                break;
        }
        Assert.True(changed > 0.3, "the view while the intro plays looks like the game after it:\n" + outDuring);
        // The profiler's box sits in the top left corner, with light text on its dark ground, in both.
        foreach (string shot in new[] { during, after })
            Assert.True(Shots.LightPixels(shot, 10, 10, 200, 50) > 20, "no profiler text in " + Path.GetFileName(shot));
    }
}
