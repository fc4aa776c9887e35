using Engine;

namespace Client;

/// <summary>The instanced static-mesh manager. Start-up adds it to the game manager's object, last of the four
/// rendering managers; on creation it registers itself as the single instance. The trackers, packages and batched
/// drawing are built by the rendering work.</summary>
public class GPUInstancingMgr : ScriptBehaviour
{
    public static GPUInstancingMgr? Instance { get; private set; }

    private void Awake() => Instance = this;

    internal static void ResetForTests() => Instance = null;
}
