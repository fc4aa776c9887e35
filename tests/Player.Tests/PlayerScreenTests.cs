using Raylib_cs;

namespace Player.Tests;

/// <summary>
/// What the sample game's screens show, read from the player's screenshots: each check uses a part of the view where
/// the fault it looks for would show.
/// </summary>
public sealed class PlayerScreenTests : IClassFixture<SampleContentFixture>
{
    private const int BarY = 32;
    private readonly SampleContentFixture _content;

    public PlayerScreenTests(SampleContentFixture content) => _content = content;

    private static string[] Problems(string output) =>
        output.Split('\n').Where(l => l.Contains("[error]", StringComparison.Ordinal) || l.Contains("[exception]", StringComparison.Ordinal)).ToArray();

    /// <summary>Runs the player for <paramref name="frames"/> frames with the scripted fingers, saving the last frame.</summary>
    private (string Shot, string Output) Run(string name, int frames, params string[] touches)
    {
        string shot = Path.Combine(_content.Dir, name + ".png");
        var args = _content.Args(name, frames);
        foreach (string t in touches)
            args.AddRange(["--touch", t]);
        args.AddRange(["--screenshot", shot]);
        var (code, output) = PlayerProcess.Run(args.ToArray());
        Assert.True(code == 0, output);
        Assert.True(Problems(output).Length == 0, output);
        return (shot, output);
    }

    private int Button(string screen) => Shots.ButtonX(_content.BarLog(), screen);

    // The first townsperson, behind the hero at the top of the view: the part of it over the green tile right of the
    // tiles' dark border.
    private static readonly (int X0, int Y0, int X1, int Y1) s_townsperson = (549, 100, 578, 195);

    [WindowFact]
    public void A_townsperson_faded_by_the_effects_screen_lets_the_map_show_through()
    {
        var (shot, output) = Run("fade", SampleContentFixture.ScreenFrames, $"80:{Button("effects")},{BarY}");
        Assert.Contains("demo.clipfx: a townsperson fades to a ghost", output);

        var (x0, y0, x1, y1) = s_townsperson;
        // Shown, the townsperson is brown (more red than green); faded, the map's greens come through, and nothing
        // of it is the dark silhouette a fade over the clear colour would leave.
        static bool MapGreen(Color c) => c.G > c.R + 8;
        static bool Dark(Color c) => c.R + c.G + c.B < 150;
        double greenShown = Shots.MatchingShare(_content.MapShot, x0, y0, x1, y1, MapGreen);
        double greenFaded = Shots.MatchingShare(shot, x0, y0, x1, y1, MapGreen);
        double darkFaded = Shots.MatchingShare(shot, x0, y0, x1, y1, Dark);
        Assert.True(greenFaded > greenShown + 0.2, $"the map's share in the box: {greenShown:F3} shown, {greenFaded:F3} faded");
        double darkShown = Shots.MatchingShare(_content.MapShot, x0, y0, x1, y1, Dark);
        Assert.True(darkFaded < 0.05, $"{darkFaded:F3} of the box is a dark silhouette ({darkShown:F3} while shown)");
    }

    // The post standing in the river right of the hero: its body on screen, the water below its foot, and water
    // beside it where nothing stands.
    private static readonly (int X0, int Y0, int X1, int Y1) s_post = (1070, 300, 1098, 425);
    private static readonly (int X0, int Y0, int X1, int Y1) s_belowPost = (1070, 445, 1098, 545);
    private static readonly (int X0, int Y0, int X1, int Y1) s_besideReflection = (1125, 445, 1153, 545);

    [WindowFact]
    public void The_river_mirrors_the_post_that_stands_in_it()
    {
        Assert.Contains("demo.effects: the water reflects", _content.BarLog());
        string map = _content.MapShot;
        static bool Light(Color c) => c.R > 120 && c.G > 120 && c.B > 120;
        double post = Shots.MatchingShare(map, s_post.X0, s_post.Y0, s_post.X1, s_post.Y1, Light);
        double mirrored = Shots.MatchingShare(map, s_belowPost.X0, s_belowPost.Y0, s_belowPost.X1, s_belowPost.Y1, Light);
        double beside = Shots.MatchingShare(map, s_besideReflection.X0, s_besideReflection.Y0, s_besideReflection.X1, s_besideReflection.Y1, Light);
        Assert.True(post > 0.8, $"the post: {post:F3} light");
        Assert.True(mirrored > 0.6, $"below the post's foot the water shows {mirrored:F3} of its light copy");
        Assert.True(beside < 0.05, $"beside the reflection the water shows {beside:F3} light");
    }

    [WindowFact]
    public void The_popups_screen_works_twice_in_a_row_tutorial_then_menu_and_hold_to_count()
    {
        // Window pixels (top left 0, 0) of the screen's controls in a 1280 x 720 window: "+" at the bottom left,
        // "Menu" at the bottom middle; a spot outside the popup menu for the taps that close it.
        const string plus = "90,650", menu = "640,650", outside = "300,400";
        var (shot, output) = Run("popups-twice", 280,
            $"80:{Button("controls")},{BarY}", $"100:{outside}",
            $"115-160:{plus}:{plus}",
            $"175:{menu}", $"190:{outside}",
            $"205-250:{plus}:{plus}");

        PlayerProcess.AssertInOrder(output, "screens: opened controls", "controls: menu closed by a tap outside", "controls: tutorial step shown", "controls: tutorial step done",
            "controls: menu opened at 700, 140", "controls: menu closed by a tap outside");
        Assert.Single(output.Split('\n'), l => l.Contains("controls: tutorial step done", StringComparison.Ordinal));
        Assert.DoesNotContain("tutorial click beside the target", output);
        int[] released = System.Text.RegularExpressions.Regex.Matches(output, @"controls: Plus released at (-?\d+)")
            .Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.True(released.Length == 2, "two holds of +, released: " + string.Join(", ", released));
        Assert.True(released[0] > 1, $"the hold through the tutorial's mask counted to {released[0]}");
        Assert.True(released[1] > released[0] + 1, $"the second hold counted from {released[0]} to {released[1]}");
        // With the step done and the menu closed nothing dims the map any more.
        static double Brightness(string file) => Shots.ReadShot(file, image =>
        {
            double sum = 0;
            for (int y = 300; y < 420; y += 4)
                for (int x = 150; x < 300; x += 4)
                {
                    Color c = Raylib.GetImageColor(image, x, y);
                    sum += c.R + c.G + c.B;
                }
            return sum;
        });
        double ratio = Brightness(shot) / Brightness(_content.MapShot);
        Assert.True(ratio > 0.93, $"the map is dimmed to {ratio:F2} of its brightness");
    }

    [WindowFact]
    public void The_tweens_screen_winds_its_gauge_to_a_sector_and_runs_its_three_ui_tweens()
    {
        var (shot, output) = Run("tweens", SampleContentFixture.ScreenFrames + 20, $"80:{Button("extensions")},{BarY}");
        PlayerProcess.AssertInOrder(output, "Extensions demo: panel shown", "Extensions demo: panel slid in");
        Assert.Contains("Extensions demo: needle turned", output);
        Assert.Contains("Extensions demo: badge grown", output);

        // The gauge (80 x 80 around 1090, 150) fills seven tenths clockwise from the top: the upper right quarter
        // is full, the upper left one empty; a square fill would cover both.
        static bool Gauge(Color c) => c.R < 120 && c.G > 140 && c.B > 200;
        double upperRight = Shots.MatchingShare(shot, 1093, 113, 1127, 147, Gauge);
        double upperLeft = Shots.MatchingShare(shot, 1053, 113, 1087, 147, Gauge);
        double lowerLeft = Shots.MatchingShare(shot, 1053, 153, 1087, 187, Gauge);
        Assert.True(upperRight > 0.9, $"upper right quarter: {upperRight:F3} filled");
        Assert.True(upperLeft < 0.05, $"upper left quarter: {upperLeft:F3} filled");
        Assert.InRange(lowerLeft, 0.3, 0.95);
    }

    [WindowFact]
    public void The_world_screen_walks_a_post_that_a_second_one_follows_and_walls_off_a_region()
    {
        var (shot, output) = Run("world", 200, $"80:{Button("world")},{BarY}");
        PlayerProcess.AssertInOrder(output, "world: the cell at (200, 2300) changed from type 253 to 252", "world: shown",
            "world: the walker reached (300, 1180)");
        Assert.Contains("world: the follower caught up at", output);
        // The two posts stand on the teal tile left of the hero, where the map alone shows no light pixels.
        static bool Light(Color c) => c.R > 150 && c.G > 150 && c.B > 150;
        double shown = Shots.MatchingShare(shot, 296, 236, 340, 348, Light);
        double alone = Shots.MatchingShare(_content.MapShot, 296, 236, 340, 348, Light);
        Assert.True(shown > 0.25 && alone < 0.05, $"the posts' box: {shown:F3} light with the screen open, {alone:F3} on the map");
    }

    // The world screen's bottom row in window pixels: the swipe pad (its marker's slots 140 apart around 560, 620),
    // the bell under its veil around 900, 620, and the diamond around 1060, 560 inside its 140-pixel square.
    private const string SwipeFrom = "480,620", SwipeTo = "660,620", Veil = "900,620", Diamond = "1060,560", DiamondCorner = "1000,500";

    [WindowFact]
    public void The_world_screen_slides_its_marker_by_a_swipe_rings_the_bell_through_the_veil_and_hits_only_inside_the_diamond()
    {
        // The screen is closed and opened again at the end: what the taps changed is still shown.
        var (shot, output) = Run("world-ui", 215, $"80:{Button("world")},{BarY}", $"100-110:{SwipeFrom}:{SwipeTo}",
            $"125:{Veil}", $"140:{Diamond}", $"155:{DiamondCorner}", $"185:{Button("world")},{BarY}", $"200:{Button("world")},{BarY}");
        PlayerProcess.AssertInOrder(output, "world: swipe area, veiled bell and diamond ready", "screens: opened world",
            "world: swiped right, the marker stands in slot 1", "world: the bell under the veil rang",
            "world: the diamond was hit inside its polygon, the view shakes", "demo.walk: ground clicked at",
            "screens: closed world", "screens: opened world");
        // The tap on the diamond's corner missed it and reached the map behind.
        Assert.Single(output.Split('\n'), l => l.Contains("world: the diamond was hit", StringComparison.Ordinal));

        static bool White(Color c) => c.R > 220 && c.G > 220 && c.B > 220;
        double rightSlot = Shots.MatchingShare(shot, 690, 610, 710, 630, White);
        double middleSlot = Shots.MatchingShare(shot, 550, 610, 570, 630, White);
        Assert.True(rightSlot > 0.9 && middleSlot < 0.05, $"the marker: {rightSlot:F3} of the right slot, {middleSlot:F3} of the middle one");
        // Yellow seen through the blue veil (grey when it has not rung).
        static bool Rung(Color c) => c.R > 150 && c.G > 130 && c.B < 120;
        double bell = Shots.MatchingShare(shot, 870, 590, 930, 650, Rung);
        Assert.True(bell > 0.9, $"the bell under the veil: {bell:F3} yellow");
        static bool Orange(Color c) => c.R > 200 && c.G is > 70 and < 170 && c.B < 100;
        double diamond = Shots.MatchingShare(shot, 1045, 545, 1075, 575, Orange);
        Assert.True(diamond > 0.9, $"the diamond: {diamond:F3} orange");
    }

    [WindowFact]
    public void A_hit_on_the_world_screens_diamond_shakes_the_map_camera()
    {
        // The screen is closed right after the hit: the shake goes on, the bottom row goes with the screen.
        var (shot, output) = Run("world-shake", 125, $"80:{Button("world")},{BarY}", $"100:{Diamond}", $"105:{Button("world")},{BarY}");
        Assert.Contains("world: the diamond was hit inside its polygon, the view shakes", output);
        // While it shakes, the camera stands 30 to 50 units right of the hero's view: the river post, which fills its
        // box on the still map, has moved out of it.
        static bool Light(Color c) => c.R > 120 && c.G > 120 && c.B > 120;
        double still = Shots.MatchingShare(_content.MapShot, s_post.X0, s_post.Y0, s_post.X1, s_post.Y1, Light);
        double shaking = Shots.MatchingShare(shot, s_post.X0, s_post.Y0, s_post.X1, s_post.Y1, Light);
        Assert.True(still > 0.8 && shaking < 0.3, $"the post's box: {still:F3} light on the still map, {shaking:F3} while shaking");
        static bool White(Color c) => c.R > 220 && c.G > 220 && c.B > 220;
        Assert.True(Shots.MatchingShare(shot, 550, 610, 570, 630, White) < 0.05, "the swipe pad's marker still shows with the screen closed");
    }

    [WindowFact]
    public void A_walk_across_the_river_flies_each_hop_where_the_frame_callback_aims_it()
    {
        // A tap on the far bank, up and right of the hero: the path takes the jump connection over the islet.
        var (_, output) = Run("river-jump", 300, "90:1262,205");
        PlayerProcess.AssertInOrder(output, "demo.walk: ground clicked at", "demo.walk: hop 0 answered, flying to (1024, 1344)",
            "demo.walk: hop 1 answered, flying to (1248, 1344)", "demo.walk: walked to the click, hero at (1192, 1355)");
    }
}
