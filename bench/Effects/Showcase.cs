/*
 * Builds a small scene once and then lets the caller switch its image-effect chain from one
 * quality level to another. The constructor points the engine's static asset loader at an
 * in-memory dictionary, has the manager load its material and data, then creates the objects and
 * the camera, whose controller starts disabled. Use reloads the settings for a level and turns the
 * controller back on, so one instance serves runs both with and without the chain.
 */
using Client;
using Engine;

namespace Effects;

/// <summary>
/// The sample showcase: three stencil-marked "characters" on a ground plane under a "Moon", seen by a display
/// camera three levels below its anchor, with the sample camera's quality data and the effect shaders of the
/// repository served from memory.
/// </summary>
public sealed class Showcase
{
    private readonly PostProccessingMgr _mgr;

    public Showcase(string repository)
    {
        string shaders = Path.Combine(repository, "content", "shaders");
        Shader Load(string file) => Shader.Create(File.ReadAllText(Path.Combine(shaders, file)))!;
        var assets = new Dictionary<string, Engine.Object>
        {
            ["ImgEffectBus"] = Load("ImgEffectBus.shader"),
            ["ImgEffDepthCollect"] = Load("ImgEffDepthCollect.shader"),
            ["showcase_ImgEffData.asset"] = CharacterDisplaySettingFormat.Read(Content.QualityAssetBaker.Write(Content.QualityAssetBaker.Levels), "showcase")!,
        };
        // Installed before the manager's load calls below. It calls back before returning, looks
        // only at the asset name, and hands back null for a name missing from the dictionary.
        Services.LoadAsset = (_, asset, _, cb) => cb(assets.TryGetValue(asset, out Engine.Object? o) ? o : null);
        _mgr = new GameObject("GameManager").AddComponent<PostProccessingMgr>();
        _mgr.LoadPostProccessingMaterial();
        _mgr.LoadPostProccessingData("assets/camera/", "showcase", "showcase", null, 0);

        // With comp=always and pass=replace, fragments that pass the depth test write 105 to the
        // stencil. The ground is drawn with this shader too, so it carries the same mark as the
        // cubes.
        Shader character = Shader.Create(
            "@shader Bench/Character\n@tags RenderType=Opaque DepthCollectType=Opaque\n@property _Color color = (1, 1, 1, 1)\n" +
            "@stencil ref=105 comp=always pass=replace\n@common\nuniform vec4 _Color;\n@pass P\n@vertex\n" +
            "void main() { gl_Position = ObjectToClipPos(a_position); }\n@fragment\nvoid main() { FragColor = _Color; }\n")!;
        Thing("ground", PrimitiveType.Plane, new Vector3(0f, 0f, 4f), new Vector3(2f, 1f, 2f), new Color(0.25f, 0.3f, 0.35f, 1f), character);
        // For i = 0, 1, 2 the cubes stand at x = -1.5, 0, 1.5 and z = 2, 3, 4, so each is deeper
        // than the last.
        for (int i = 0; i < 3; i++)
            Thing("hero" + i, PrimitiveType.Cube, new Vector3(-1.5f + 1.5f * i, 0.8f, 2f + i), new Vector3(0.6f, 1.6f, 0.6f),
                new Color(0.9f, 0.6f - 0.2f * i, 0.3f + 0.2f * i, 1f), character);
        new GameObject("Moon").transform.position = new Vector3(2f, 6f, 12f);

        var anchor = new GameObject("showcase_anchor");
        var arm = new GameObject("arm");
        var mount = new GameObject("mount");
        var cam = new GameObject("ShowcaseCamera");
        arm.transform.SetParent(anchor.transform, false);
        mount.transform.SetParent(arm.transform, false);
        cam.transform.SetParent(mount.transform, false);
        Camera camera = cam.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.05f, 0.06f, 0.1f, 1f);
        Controller = cam.AddComponent<PostProcessingCtrl>();
        Controller.enabled = false;
    }

    public PostProcessingCtrl Controller { get; }

    /// <summary>Runs the chain at <paramref name="level"/> (0 to 3), zoomed in so that every effect of the level is on;
    /// -1 switches the chain off.</summary>
    public void Use(int level)
    {
        // Switching off first serves both cases: -1 can return at once, and a real level gets its
        // data requested before the controller is enabled again.
        Controller.enabled = false;
        if (level < 0)
            return;
        _mgr.LoadPostProccessingData("assets/camera/", "showcase", "showcase", null, level);
        Controller.enabled = true;
        Controller.Zoom(true);
    }

    private static void Thing(string name, PrimitiveType type, Vector3 at, Vector3 scale, Color color, Shader shader)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = scale;
        go.AddComponent<MeshFilter>().sharedMesh = Primitives.GetMesh(type);
        // A material per object keeps the _Color values apart while the shader is shared.
        var m = new Material(shader);
        m.SetColor("_Color", color);
        go.AddComponent<MeshRenderer>().sharedMaterial = m;
    }
}
