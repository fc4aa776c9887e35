using Engine;

namespace Client;

/// <summary>The image-effect manager. Start-up adds it to the game manager's object, third of the four rendering
/// managers; on creation it registers itself as the single instance. The effect chain is built by the rendering
/// work.</summary>
public class PostProccessingMgr : ScriptBehaviour
{
    public static PostProccessingMgr? Instance { get; private set; }

    private void Awake() => Instance = this;

    internal static void ResetForTests() => Instance = null;
}
