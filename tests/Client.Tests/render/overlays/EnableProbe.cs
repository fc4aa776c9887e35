using Engine;

namespace Client.Tests.Render.Overlays;

/// <summary>Counts how often its object is switched on.</summary>
public sealed class EnableProbe : ScriptBehaviour
{
    public int Enables;

    private void OnEnable() => Enables++;
}
