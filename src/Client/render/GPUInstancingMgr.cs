using Engine;

namespace Client;

/// <summary>The instanced static-mesh manager. Start-up adds it to the game manager's object, last of the four
/// rendering managers; on creation it registers itself as the single instance, takes the main camera and sets its
/// cast mask to the layer "Ignore Raycast". The trackers, packages and batched drawing are built by the rendering
/// work.</summary>
public class GPUInstancingMgr : ScriptBehaviour
{
    public static GPUInstancingMgr? Instance { get; private set; }

    /// <summary>The camera the instanced meshes are drawn for.</summary>
    public Camera? mainCamera { get; private set; }

    /// <summary>The layers the instanced meshes are cast on.</summary>
    public LayerMask castMask { get; private set; }

    private void Awake()
    {
        Instance = this;
        mainCamera = Camera.main;
        castMask = LayerMask.GetMask("Ignore Raycast");
    }

    internal static void ResetForTests() => Instance = null;
}
