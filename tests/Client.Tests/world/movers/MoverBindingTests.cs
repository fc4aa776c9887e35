/*
 * Checks that the mover components can be driven from Lua. A test creates the objects in C#,
 * publishes them as Lua globals, runs a script that configures and starts them, and then steps the
 * engine. The Lua callbacks write plain globals, which the test reads back as numbers, so a value
 * there shows both that the callback ran and that its arguments crossed over. Errors are checked
 * last, since a failing script or callback may otherwise leave only a missing value.
 */
using Client.Tests.Lua.Bindings;
using Engine;

namespace Client.Tests.World.Movers;

/// <summary>The movers driven from a real Lua state: arrays of points from tables, and Lua functions as callbacks.</summary>
public sealed class MoverBindingTests : IDisposable
{
    private readonly BindingHost _b = new();

    public void Dispose() => _b.Dispose();

    /// <summary>
    /// A frame lasts 0.02 seconds, so 30 frames give the movers 0.6 seconds.
    /// </summary>
    private void Frames(int n)
    {
        for (int i = 0; i < n; i++)
            Runtime.Step(0.02f);
    }

    [Fact]
    public void Polyline_movers_take_point_tables_and_call_their_lua_callbacks()
    {
        var walker = new GameObject("walker").AddComponent<MoveTo>();
        var jumper = new GameObject("jumper").AddComponent<FacilityMoveTo>();
        _b.Global("walker", walker);
        _b.Global("jumper", jumper);
        // Both moves take 0.2 seconds: 200 units at 1000 and 60 units at 300. The cut-off flag is
        // turned into 1 or 0 because results are read back as numbers.
        _b.Run("""
            walker:SetSpeed(1000)
            walker:MoveWithEnd({Vector3(100, 0, 0), Vector3(100, 0, 100)}, 0, function(p, d, c) wx, wz, wc = p.x, p.z, c end)
            jumper:MoveToEx({Vector3(0, 0, 60)}, 300, true, function(p, t, x, b) jz, jb = p.z, b and 1 or 0 end)
            """);
        Frames(30);

        Assert.Equal((100.0, 100.0, 0.0), (_b.Number("wx"), _b.Number("wz"), _b.Number("wc")));
        Assert.Equal((60.0, 0.0), (_b.Number("jz"), _b.Number("jb")));
        Assert.Empty(BindingHost.Errors());
    }

    [Fact]
    public void The_spline_drive_and_the_trailing_movers_are_set_up_from_a_script()
    {
        var car = new GameObject("car");
        car.AddComponent<CatmullRomInterpolator>();
        // The drive is not handed a curve anywhere in the script; the interpolator sits on the
        // same object.
        Drive drive = car.AddComponent<Drive>();
        var follower = new GameObject("follower").AddComponent<SimpleFollow>();
        var keeper = new GameObject("keeper").AddComponent<TurnAround>();
        _b.Global("curve", car.GetComponent<CatmullRomInterpolator>()!);
        _b.Global("drive", drive);
        _b.Global("follower", follower);
        _b.Global("keeper", keeper);
        _b.Global("car", car);
        _b.Run("""
            curve:SetControlPoints({Vector3(0, 0, 0), Vector3(50, 0, 0), Vector3(100, 0, 0)})
            curve:SetSegmentCount(10)
            drive:SetSpeed(1000)
            drive:StartDrive("", false, function() ended = 1 end)
            follower:SetParams(car, 100, 300, 150, 45, 5, 1)
            keeper:SetWareParams(car, 15, 1, 5, 1)
            """);
        Frames(20);

        Assert.Equal(1.0, _b.Number("ended"));
        // Ten segments have eleven end points.
        Assert.Equal(11, car.GetComponent<CatmullRomInterpolator>()!.CalcPath().Length);
        // The script passes the scene object, and the follower holds its transform.
        Assert.Same(car.transform, follower.Target);
        Assert.Equal(TurnAround.UpdateType.Ware, keeper.Mode);
        Assert.Empty(BindingHost.Errors());
    }

    /// <summary>
    /// The second value is pasted into the script as Lua source, while the first only labels a
    /// failure message.
    /// </summary>
    [Theory]
    [InlineData("the scene object", "target")]
    [InlineData("its transform", "target:Gettransform()")]
    public void Both_movers_follow_a_scene_object_or_its_transform_from_a_script(string why, string what)
    {
        var target = new GameObject("target");
        target.transform.position = new Vector3(0, 0, 300);
        var walker = new GameObject("walker").AddComponent<MoveTo>();
        var simple = new GameObject("simple").AddComponent<SimpleMoveTo>();
        _b.Global("walker", walker);
        _b.Global("simple", simple);
        _b.Global("target", target);
        // Two dollar signs make double braces the placeholder, so single braces would stay literal
        // Lua.
        _b.Run($$"""
            walker:SetSpeed(1000)
            simple:SetSpeed(1000)
            walker:Follow({{what}}, 50, function(p, d, c) wz = p.z end)
            simple:Follow({{what}}, 50, function(p, d, c) sz = p.z end)
            """);
        Frames(30);

        // At 20 units a frame the first position within 50 of z = 300 is 260; the range allows a
        // frame's difference either way.
        Assert.True(_b.Number("wz") is >= 230 and <= 270, $"{why}: MoveTo ended at z {_b.Number("wz")}");
        Assert.True(_b.Number("sz") is >= 230 and <= 270, $"{why}: SimpleMoveTo ended at z {_b.Number("sz")}");
        Assert.Empty(BindingHost.Errors());
    }
}
