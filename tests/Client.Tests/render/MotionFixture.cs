using Engine;

namespace Client.Tests.Render;

/// <summary>
/// A GPU-skinned character with a three-state blend table (1 idle 0.2 s, 2 run 0.3 s, 3 attack 0.5 s), the
/// scheduler as a component stepped by the engine's frame loop, and a time scale of 0.5 so that real time (the
/// scheduler's timers) and game time (the material effects) differ.
/// </summary>
public sealed class MotionFixture : IDisposable
{
    public const string Table =
        "{\"list\":[{\"state\":1,\"action\":\"idle\",\"blendValue\":0.2},{\"state\":2,\"action\":\"run\",\"blendValue\":0.3}," +
        "{\"state\":3,\"action\":\"attack\",\"blendValue\":0.5}]}";

    public const string DuplicateTable =
        "{\"list\":[{\"state\":1,\"action\":\"idle\",\"blendValue\":0.2},{\"state\":2,\"action\":\"run\",\"blendValue\":0.3}," +
        "{\"state\":1,\"action\":\"attack\",\"blendValue\":0.5},{\"state\":4,\"action\":\"attack\"}]}";

    public const float TimeScale = 0.5f;

    public MotionFixture(string table = Table)
    {
        Skinning = new SkinningFixture();
        Time.timeScale = TimeScale;
        Looper = new GameObject("looper").AddComponent<LuaLooper>();
        var (anim, raw) = SkinningFixture.Animation("g1", "hero");
        Mono = Skinning.Character("hero", anim, raw, 0, new TextAsset(table));
    }

    public SkinningFixture Skinning { get; }
    public LuaLooper Looper { get; }
    public GPUSkinningPlayerMono Mono { get; }
    public GPUSkinningPlayer Player => Mono.Player!;

    /// <summary>One engine frame of <paramref name="realDt"/> real seconds (half as much game time).</summary>
    public void Step(float realDt = 0.1f)
    {
        Skinning.Frame++;
        Runtime.Step(realDt);
    }

    public void Dispose()
    {
        Time.timeScale = 1f;
        Skinning.Dispose();
    }
}
