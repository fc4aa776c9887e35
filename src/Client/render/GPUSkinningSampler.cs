using Engine;

namespace Client;

/// <summary>Marks an object for the baking tool; no behaviour at run time.</summary>
public class GPUSkinningSampler : ScriptBehaviour
{
}
