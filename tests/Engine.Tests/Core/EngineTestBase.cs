using Engine;

namespace Engine.Tests.Core;

/// <summary>Every engine test starts from a reset runtime and leaves one behind.</summary>
public abstract class EngineTestBase : IDisposable
{
    protected EngineTestBase() => Runtime.Reset();

    public void Dispose()
    {
        Runtime.Reset();
        GC.SuppressFinalize(this);
    }

    /// <summary>Runs frames of 0.1 s.</summary>
    protected static void Steps(int count, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++) Runtime.Step(dt);
    }

    protected static bool Logged(LogType type, string text) => Debug.Contains(type, text);
}
