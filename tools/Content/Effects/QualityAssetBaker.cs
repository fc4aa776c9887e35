/*
 * Adds generated camera settings and effect shaders to a content build, using the bundle list that
 * the scanner made. For a camera, Build returns finished bytes and also adds a BundleSource with
 * the same output path, so that the later steps know the bundle while its bytes are taken as
 * returned. The shaders go another way: AddShaders only adds assets to a BundleSource, and the
 * ordinary packing reads their files later. Write makes the JSON text of a camera with the help of
 * Level and Numbers.
 */
using System.Text;
using System.Text.Json;
using Engine;

namespace Content;

/// <summary>
/// Writes the sample quality assets of the display cameras, one bundle per camera under assets/camera/ holding
/// "&lt;camera&gt;_ImgEffData.asset" (type "CharacterDisplaySetting": a JSON object of the camera behaviour and four
/// level records), and puts the effect shaders of content/shaders into the avatar shader bundle, made here unless
/// a bundle folder of that name already exists, which then takes them as extra assets. A content folder without
/// the effect shader gets neither.
/// </summary>
public static class QualityAssetBaker
{
    public const string AssetType = "CharacterDisplaySetting";
    public const string CameraFolder = "assets/camera/";
    public const string ShaderBundle = "assets/artshader/shader_avatar.vessarn";
    public static readonly string[] Cameras = { "showcase" };
    /// <summary>
    /// The first name decides whether Build does anything at all; the other files may be missing.
    /// Keep that in mind when changing the order.
    /// </summary>
    public static readonly string[] EffectShaders = { "ImgEffectBus.shader", "ImgEffDepthCollect.shader", "Water.shader" };

    /// <summary>The four levels of the sample camera: each adds to the one below; the water reflects at every level.</summary>
    public static readonly QualityLevelSample[] Levels =
    {
        new(Fade: false, Bloom: false, BloomIntensity: 0f, Dof: false, Shafts: false, Reflect: true, SubLight: false, Distortion: 5f, ZoomDistortion: 20f),
        new(Fade: false, Bloom: true, BloomIntensity: 0.8f, Dof: false, Shafts: false, Reflect: true, SubLight: true, Distortion: 8f, ZoomDistortion: 40f),
        new(Fade: true, Bloom: true, BloomIntensity: 1.2f, Dof: true, Shafts: false, Reflect: true, SubLight: true, Distortion: 10f, ZoomDistortion: 80f),
        new(Fade: true, Bloom: true, BloomIntensity: 1.5f, Dof: true, Shafts: true, Reflect: true, SubLight: true, Distortion: 10f, ZoomDistortion: 100f),
    };

    /// <summary>
    /// The name of the bundle with "resources/" in front: "showcase" gives
    /// "resources/assets/camera/showcase.vessarn".
    /// </summary>
    public static string OutputPath(string camera) => "resources/" + CameraFolder + camera + AssetBundleFormat.Extension;

    public static string AssetName(string camera) => camera + "_ImgEffData.asset";

    /// <summary>
    /// Must run after the bundle scan, so that an existing shader bundle is found, and before the
    /// dependency check and the packing, which read the extended list.
    /// </summary>
    public static Dictionary<string, byte[]> Build(string contentDir, List<BundleSource> bundles, BuildResult result)
    {
        var built = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        // Without the first effect shader the map is empty and the bundle list stays unchanged;
        // this is not an error.
        if (!File.Exists(Path.Combine(contentDir, "shaders", EffectShaders[0])))
            return built;
        foreach (string camera in Cameras)
        {
            var writer = new AssetBundleWriter(CameraFolder + camera + AssetBundleFormat.Extension);
            writer.AddText("Assets/camera/" + AssetName(camera), AssetType, Write(Levels));
            built[OutputPath(camera)] = writer.ToArray();
            // Has the same output path as the bytes stored above, which is how ContentBuilder
            // matches the two. It lists no assets because the bundle is already complete. The
            // manifest is set by hand, since the scanner that normally chooses it has already run.
            bundles.Add(new BundleSource
            {
                Folder = contentDir,
                OutputPath = OutputPath(camera),
                Name = CameraFolder + camera + AssetBundleFormat.Extension,
                Dependencies = new List<string>(),
                Manifest = "art",
            });
        }
        AddShaders(contentDir, bundles, result);
        return built;
    }

    private static void AddShaders(string contentDir, List<BundleSource> bundles, BuildResult result)
    {
        string folder = Path.Combine(contentDir, "shaders");
        // Keeps the order of EffectShaders and silently drops files that do not exist.
        var files = EffectShaders.Select(f => Path.Combine(folder, f)).Where(File.Exists).ToList();
        if (files.Count == 0)
            return;
        string output = "resources/" + ShaderBundle;
        // A bundle that came from a content folder keeps its own dependencies and manifest and
        // only gains assets. A new one is made only when none has this output path.
        BundleSource? bundle = bundles.Find(b => b.OutputPath == output);
        if (bundle == null)
        {
            bundle = new BundleSource { Folder = folder, OutputPath = output, Name = ShaderBundle, Dependencies = new List<string>(), Manifest = "art" };
            bundles.Add(bundle);
        }
        foreach (string file in files)
        {
            string name = "Assets/artshader/" + Path.GetFileName(file);
            // Compares file names without their folders, so a shader of the same name in a
            // subfolder of the bundle also counts as present. The error makes the build stop
            // before packing.
            if (bundle.Assets.Any(a => AssetNames.Comparer.Equals(AssetNames.FileName(a.Name), Path.GetFileName(file))))
            {
                result.Errors.Add($"{ShaderBundle}: the effect shader {Path.GetFileName(file)} is already in the bundle");
                continue;
            }
            // The type is given directly, as these files do not pass through the scanner's choice
            // by extension.
            bundle.Assets.Add(new AssetSource(file, name, "Shader"));
        }
    }

    /// <summary>The asset text of a camera with these levels and the default camera behaviour.</summary>
    public static string Write(IReadOnlyList<QualityLevelSample> levels)
    {
        var buffer = new MemoryStream();
        // The block must end before the buffer is read: disposing the writer flushes what it still
        // holds, and without that the text could be cut short.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("camBehaveSet");
            w.WriteNumber("_camInitFov", 27);
            w.WriteNumber("_camZoomFov", 15);
            w.WriteNumber("_zoomInTime", 1);
            w.WriteNumber("_zoomOutTime", 1.2);
            w.WriteNumber("_zoomFadeTime", 1);
            w.WriteNumber("_animCamRestTime", 1);
            w.WriteNumber("_animCamRestStartTime", 0.6);
            Numbers(w, "_camInitPos", 0, 3.6, -14);
            Numbers(w, "_camInitRot", 12, 0, 0);
            Numbers(w, "_camZoomPos", 0, 2.6, -9);
            w.WriteEndObject();
            w.WriteStartArray("lvSet");
            // One record for each level, in the order given, so the position in the array is the
            // level.
            foreach (QualityLevelSample l in levels)
                Level(w, l);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Writes the same keys for each level, even when an effect is off; the first sample level has
    /// bloom disabled and still gets an intensity of 0. Values not taken from l are the same at all
    /// levels.
    /// </summary>
    private static void Level(Utf8JsonWriter w, QualityLevelSample l)
    {
        w.WriteStartObject();
        w.WriteBoolean("camZoomFadeEffEnable", l.Fade);
        w.WriteStartObject("shadowSet");
        // Dof drives two switches, this one and dofEnable below, so changing it for a level
        // changes both. In the samples it is on for the third and fourth levels.
        w.WriteBoolean("shadowEnable", l.Dof);
        Numbers(w, "castLightSrcRot", 50, -30, 0);
        w.WriteNumber("sceneShadowStrength", 0.6);
        w.WriteEndObject();
        w.WriteStartObject("areaLightSet");
        // Follows Shafts, which only the fourth sample level turns on.
        w.WriteBoolean("areaLightEnable", l.Shafts);
        Numbers(w, "lightCol", 1, 0.9, 0.7, 1);
        w.WriteNumber("lightBrightness", 0.8);
        w.WriteNumber("iterations", 2);
        w.WriteNumber("rayDampDis", 20);
        w.WriteNumber("rayRadius", 0.6);
        w.WriteNumber("rayPowFac", 3);
        w.WriteEndObject();
        w.WriteStartObject("waterSet");
        w.WriteBoolean("waterReflect", l.Reflect);
        w.WriteBoolean("waterSubLightOn", l.SubLight);
        w.WriteNumber("initDistortion", l.Distortion);
        w.WriteNumber("zoomWaterDistortion", l.ZoomDistortion);
        w.WriteEndObject();
        w.WriteStartObject("bloomSet");
        w.WriteBoolean("bloomEnable", l.Bloom);
        w.WriteNumber("intensity", l.BloomIntensity);
        w.WriteNumber("iterations", 3);
        w.WriteNumber("softThreshold", 0.5);
        w.WriteNumber("threshold", 0.6);
        w.WriteEndObject();
        w.WriteStartObject("dofSet");
        w.WriteBoolean("dofEnable", l.Dof);
        w.WriteNumber("iterations", 4);
        w.WriteNumber("focusDepth", 6);
        w.WriteNumber("farBlurScale", 20);
        w.WriteNumber("zoomInAreaLradius", 0.9);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes as many numbers as it is given: three for positions and rotations, four for lightCol.
    /// The caller must keep that count and order, as nothing is checked here.
    /// </summary>
    private static void Numbers(Utf8JsonWriter w, string name, params double[] values)
    {
        w.WriteStartArray(name);
        foreach (double v in values)
            w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
