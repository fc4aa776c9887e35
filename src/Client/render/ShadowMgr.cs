using Engine;

namespace Client;

/// <summary>The shadow manager. Start-up adds it to the game manager's object, first of the four rendering
/// managers; on creation it registers itself as the single instance. The shadow casters are built by the rendering
/// work.</summary>
public class ShadowMgr : ScriptBehaviour
{
    public static ShadowMgr? Instance { get; private set; }

    private void Awake() => Instance = this;

    internal static void ResetForTests() => Instance = null;
}
