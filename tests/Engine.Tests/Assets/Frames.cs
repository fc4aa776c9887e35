using Engine;

namespace Engine.Tests.Assets;

/// <summary>Advances the engine by one frame.</summary>
internal static class Frames
{
    public static void Next() => Time.frameCount++;
}
