/*
 * Runs Lua snippets against two shared objects and checks the state the effects leave behind. The
 * constructor places the bag four units from the pick-up and publishes both objects as script
 * globals, so each snippet can name them. Results come back as script numbers, and each test ends
 * by checking that the binding host logged no errors.
 */
using Client.Tests.Lua.Bindings;
using Engine;

namespace Client.Tests.Render.Overlays;

/// <summary>Scripts reach the effect helpers through their bindings: a pick-up's end callback and a bolt's shape.</summary>
public sealed class EffectScriptTests : IDisposable
{
    private readonly BindingHost _b = new();
    private readonly GameObject _pickup = new("PickUp");
    private readonly GameObject _bag = new("Bag");

    public EffectScriptTests()
    {
        _bag.transform.position = new Vector3(4f, 0f, 0f);
        _b.Global("pickup", _pickup);
        _b.Global("bag", _bag);
    }

    public void Dispose() => _b.Dispose();

    [Fact]
    public void A_script_flies_a_pick_up_and_its_function_runs_on_arrival()
    {
        _b.Run("""
            arrived = 0
            fx = pickup:AddComponent("PickUpFollowEffect")
            fx:SetParams(bag, function() arrived = arrived + 1 end, 8, 1, 0.5)
            """);
        // Four steps reach 0.4 s, short of the 0.5 passed last to SetParams, so the callback must
        // not have run; two more reach 0.6 s.
        for (int i = 0; i < 4; i++) Runtime.Step(0.1f);
        Assert.Equal(0.0, _b.Number("arrived"));
        for (int i = 0; i < 2; i++) Runtime.Step(0.1f);
        Assert.Equal(1.0, _b.Number("arrived"));
        Assert.False(Engine.Object.IsAlive(_pickup));
        Assert.Empty(BindingHost.Errors());
    }

    [Fact]
    public void A_script_shapes_and_draws_a_bolt()
    {
        _b.Run("""
            line = pickup:AddComponent("LineRenderer")
            bolt = pickup:AddComponent("ChainLightning")
            bolt:SetBoltShape(1, 8)
            bolt:DrawLightning(Vector3(0, 0, 0), Vector3(10, 0, 0))
            count = line:GetpositionCount()
            """);
        Assert.Equal(17.0, _b.Number("count"));
        Assert.Empty(BindingHost.Errors());
    }
}
