using Engine;

namespace Client;

/// <summary>
/// On a showcase model: swaps in the model's showcase material, switches its spring bones, and sets up the tilt
/// and gesture controls.
/// </summary>
public class AdvDisplayImporter : ScriptBehaviour
{
    public const string NoRendererMessage = "没有找到Renderer组件";
    public const string NoMaterialMessage = "AB未加载到PBRMat";

    public MobileGestrueCtrl? _gestrueCtrl;
    public GyroScrollSpin? _gyroSpin;
    public Material? mat;
    public string? pbrMatStr;
    public Material? pbrMat;
    public Renderer? advRenderer;

    /// <summary>Loads an asset of a bundle; the resource manager by default. The bundle module refuses bundles that
    /// no manifest names, so the model id never reaches the file system directly.</summary>
    public Action<string, string, LoadAssetCallback> AssetLoader { get; set; } =
        (bundle, asset, callback) => ResourceManager.GetInstance().LoadAsset(bundle, asset, typeof(Material), callback);

    /// <summary>The bundle that holds a model's showcase material.</summary>
    public static string BundlePath(string modelId) => "assets/skinmodel/" + modelId + "/" + modelId + ".vessarn";

    private void Awake()
    {
        advRenderer = GetComponentInChildren<Renderer>(true);
        if (advRenderer == null)
        {
            Debug.LogError(NoRendererMessage);
            return;
        }
        mat = advRenderer.sharedMaterial;
        pbrMatStr = (mat != null ? mat.name : "") + "_PBRLite";
    }

    public void ApplyPBRMat(string modelId)
    {
        if (advRenderer == null || pbrMatStr == null) return;
        AssetLoader(BundlePath(modelId), pbrMatStr + ".mat", loaded =>
        {
            pbrMat = loaded as Material;
            if (pbrMat == null)
            {
                Debug.LogError(NoMaterialMessage);
                return;
            }
            if (Engine.Object.IsAlive(advRenderer)) advRenderer!.sharedMaterial = pbrMat;
        });
    }

    public void EnableDynamicBone(bool show)
    {
        DynamicBoneCtrlMono? bones = GetComponent<DynamicBoneCtrlMono>();
        if (bones != null) bones.enabled = show;
    }

    public void EnableGyroAndGestrue(float roteSpeed, float camRotSpeed)
    {
        _gestrueCtrl = GetComponent<MobileGestrueCtrl>() ?? gameObject.AddComponent<MobileGestrueCtrl>();
        _gestrueCtrl.enabled = true;
        _gestrueCtrl.rotSpeed = roteSpeed;
        _gyroSpin = GetComponent<GyroScrollSpin>() ?? gameObject.AddComponent<GyroScrollSpin>();
        _gyroSpin.enabled = true;
        _gyroSpin._sensitivity = camRotSpeed;
    }

    private void OnDisable()
    {
        EnableDynamicBone(false);
        // Before the controls were set up there is nothing to switch off.
        if (_gestrueCtrl != null) _gestrueCtrl.enabled = false;
        if (_gyroSpin != null) _gyroSpin.enabled = false;
    }
}
