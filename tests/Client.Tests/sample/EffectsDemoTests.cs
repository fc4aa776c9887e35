/*
 * Checks that the demo's props are drawn by the instancing manager when one exists, and otherwise
 * keep their own renderers enabled with no instanced draw.
 */
using Engine;
using SampleGame;

namespace Client.Tests.Sample;

public sealed class EffectsDemoTests : IDisposable
{
    public EffectsDemoTests() => Client.Tests.Core.ClientTestEnvironment.ResetAll();

    public void Dispose() => Client.Tests.Core.ClientTestEnvironment.ResetAll();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_demo_props_draw_through_the_instancing_manager_when_there_is_one(bool withManager)
    {
        int draws = 0;
        if (withManager)
            new GameObject("managers").AddComponent<GPUInstancingMgr>();
        Services.DrawInstanced = (_, _, list, _) => draws += list.Count;
        var demo = new GameObject("GameManager").AddComponent<EffectsDemo>()!;
        Runtime.Step(0.1f);
        // Drops whatever the first step drew, so the total covers a single frame and a prop drawn
        // twice in it would fail the count.
        draws = 0;
        Runtime.Step(0.1f);

        Assert.NotEmpty(demo.Props);
        Assert.All(demo.Props, p => Assert.Equal(!withManager, p.GetComponent<MeshRenderer>()!.enabled));
        Assert.Equal(withManager ? demo.Props.Count : 0, draws); // every prop once a frame
    }
}
