using Client.Tests.Core;
using Engine;

namespace Client.Tests.Render.Shadows;

/// <summary>
/// A fresh world for the shadow tests: the layer "Npc" named, the shadow shaders of content/shaders, and a shadow
/// manager whose loads answer from those shaders at once (or never, for a test that holds them back).
/// </summary>
public sealed class ShadowTestScene : IDisposable
{
    public const int NpcLayer = 9;
    public const int TipsLayer = 10;

    private static readonly Dictionary<string, string> s_files = new()
    {
        [ShadowMgr.ReplaceShaderName] = "shadow_model_replace.shader",
        [ShadowMgr.ProjectorShaderName] = "shadow_projector.shader",
        [CrowdShadowCaster.ReceiverShaderName] = "shadow_project_receiver.shader",
    };

    /// <param name="reset">False when the caller has set up the world already (a started script host).</param>
    public ShadowTestScene(bool reset = true)
    {
        if (reset)
            ClientTestEnvironment.ResetAll();
        TagManager.DefineLayer(NpcLayer, "Npc");
        TagManager.DefineLayer(TipsLayer, "Tips");
        Services.LoadAsset = (bundle, name, _, cb) =>
        {
            Requests.Add(bundle + ":" + name);
            if (HoldLoads)
                Pending.Add(() => cb(Load(name)));
            else
                cb(Load(name));
        };
    }

    /// <summary>Bundle and asset of every load asked for.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>While set, loads wait in <see cref="Pending"/>.</summary>
    public bool HoldLoads { get; set; }

    public List<Action> Pending { get; } = new();

    public static Shader Load(string name) =>
        Shader.Create(File.ReadAllText(Path.Combine(RepositoryContent.Folder, "shaders", s_files.GetValueOrDefault(name, name))))
        ?? throw new InvalidOperationException("shader does not parse: " + name);

    public ShadowMgr Manager(string name = "ShadowMgr", IEnumerable<ShadowMgr.ShadowCastData>? records = null)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        ShadowMgr mgr = go.AddComponent<ShadowMgr>();
        if (records != null)
            mgr._shadowCastSets.AddRange(records);
        go.SetActive(true);
        return mgr;
    }

    public static ShadowMgr.ShadowCastData Record(string name, ShadowMgr.ShadowCasterType type, bool enabled = true, Material? mat = null) => new()
    {
        enabled = enabled,
        casterName = name,
        type = type,
        shadowCameraSetting = new ShadowCamSetting { nearClipPlane = 0, farClipPlane = 20, orthographic = true, orthographicSize = 2 },
        shadowDataSetting = new ShadowSetting
        {
            replaceShader = Load(ShadowMgr.ReplaceShaderName),
            shadowMat = mat ?? new Material(Load(ShadowMgr.ProjectorShaderName)),
            shadowStrength = 0.5f,
            quality = ShadowCastBase.ShadowMapSizeEnum._64x64,
            lightPos = new Vector3(0f, 10f, 0f),
            castRot = Quaternion.Euler(90f, 0f, 0f),
            mask = 1 << NpcLayer,
        },
    };

    public void Dispose() => ClientTestEnvironment.ResetAll();
}
