using Engine;

namespace Engine.Tests.Assets;

/// <summary>Runs frames of the engine on the virtual clock.</summary>
internal static class Frames
{
    public static void Next() => Runtime.Step(0.1f);
}
