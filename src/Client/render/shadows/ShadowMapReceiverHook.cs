using Engine;

namespace Client;

/// <summary>
/// Put by a shadow-map caster on the objects of its target's renderers: when one of them is about to be drawn, the
/// caster renders the map it was asked for this frame (once, however many cameras draw the target).
/// </summary>
internal sealed class ShadowMapReceiverHook : ScriptBehaviour
{
    internal ShadowMapCaster? Caster;

    internal void OnWillRenderObject() => Caster?.RenderPending();
}
