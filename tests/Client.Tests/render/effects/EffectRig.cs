using Client.Tests.Core;
using Engine;

namespace Client.Tests.Render.Effects;

/// <summary>
/// A manager with quality assets served from memory, and a display camera three levels below the anchor
/// "showcase_anchor" (anchor / arm / mount / camera), whose quality asset the camera finds by the anchor's name.
/// </summary>
public sealed class EffectRig : IDisposable
{
    public const string Cam = "showcase";

    public EffectRig()
    {
        ClientTestEnvironment.ResetAll();
        Services.LoadAsset = (bundle, asset, type, cb) =>
        {
            Loads.Add(bundle + "|" + asset);
            cb(Assets.TryGetValue(asset, out Engine.Object? o) ? o : null);
        };
        Mgr = new GameObject("GameManager").AddComponent<PostProccessingMgr>();
    }

    public Dictionary<string, Engine.Object> Assets { get; } = new();
    public List<string> Loads { get; } = new();
    public PostProccessingMgr Mgr { get; }
    public Transform? Anchor { get; private set; }
    public Camera? Camera { get; private set; }

    public static string AssetName(string cam) => cam + CharacterDisplaySettingFormat.NameSuffix;

    /// <summary>A quality asset whose four levels all carry <paramref name="level"/>.</summary>
    public static CharacterDisplaySetting Setting(Action<EffectLevelSetting>? level = null, Action<CameraSetting>? camera = null)
    {
        var s = new CharacterDisplaySetting();
        foreach (EffectLevelSetting lv in s.lvSet)
            level?.Invoke(lv);
        camera?.Invoke(s.camBehaveSet);
        return s;
    }

    public void Serve(string cam, CharacterDisplaySetting s) => Assets[AssetName(cam)] = s;

    /// <summary>Serves <paramref name="s"/> for the showcase camera and loads it at <paramref name="level"/>.</summary>
    public void Load(CharacterDisplaySetting s, int level = 3)
    {
        Serve(Cam, s);
        Mgr.LoadPostProccessingData("assets/camera/", Cam, Cam, null, level);
    }

    /// <summary>Builds the camera hierarchy and its controller (which wakes and enables at once).</summary>
    public PostProcessingCtrl Build(bool withAnchor = true, Action<GameObject>? beforeController = null)
    {
        var anchor = new GameObject(Cam + "_anchor");
        var arm = new GameObject("arm");
        var mount = new GameObject("mount");
        var cam = new GameObject("displayCam");
        if (withAnchor)
            arm.transform.SetParent(anchor.transform, false);
        mount.transform.SetParent(arm.transform, false);
        cam.transform.SetParent(mount.transform, false);
        Anchor = withAnchor ? anchor.transform : null;
        Camera = cam.AddComponent<Camera>();
        Camera.enabled = false;
        beforeController?.Invoke(anchor);
        return cam.AddComponent<PostProcessingCtrl>();
    }

    public void Dispose() => ClientTestEnvironment.ResetAll();
}
