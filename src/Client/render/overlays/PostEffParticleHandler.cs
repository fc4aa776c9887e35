using Engine;

namespace Client;

/// <summary>Marks a distortion particle object in template data; it has no behaviour of its own.</summary>
public class PostEffParticleHandler : ScriptBehaviour
{
}
