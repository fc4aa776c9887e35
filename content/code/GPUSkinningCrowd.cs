using Client;
using Engine;
using Object = Engine.Object;
using Random = System.Random;

namespace SampleGame;

/// <summary>
/// A crowd of GPU-skinned characters of one "_gs" bundle, laid out in a grid around the object: each starts on its
/// own clip (clip index = position in the grid, in turn) at its own phase, and every <see cref="fadeInterval"/>
/// seconds the next character in turn cross-fades to its next clip. The first character also gets the keyboard
/// demo driver (<see cref="GPUSkinningCtrlTest"/>). The skinning shader bundle is loaded before the character
/// bundle, so the material finds its shader. The characters are on the layer of the crowd's object.
/// </summary>
public class GPUSkinningCrowd : ScriptBehaviour
{
    public const string HeroBundle = "assets/art/characters/hero_gs.vessarn";

    public string bundlePath = HeroBundle;

    /// <summary>The file name of the character's assets in the bundle: "&lt;name&gt;.gsanim", "&lt;name&gt;_tex.bytes",
    /// "&lt;name&gt;.mesh", "&lt;name&gt;.mat".</summary>
    public string characterName = "hero";

    public int rows = 4;
    public int columns = 6;
    public float spacing = 1.4f;
    public float rowSpacing = 2.2f;

    /// <summary>The centre of the grid relative to the object.</summary>
    public Vector3 offset = new(0f, 0f, -0.9f);
    public float fadeInterval = 0.5f;
    public float fadeLength = 0.3f;
    public bool driveFirst = true;

    /// <summary>The clip the driven character stands in.</summary>
    public string standClip = "idle";

    /// <summary>The blend table given to every character (action states for the motion blending); none by default.</summary>
    public TextAsset? motionBlendFile;

    /// <summary>The file name of a blend table in the character's bundle ("&lt;name&gt;.txt"), read when
    /// <see cref="motionBlendFile"/> is not set; empty: none. Characters with a blend table get a
    /// <see cref="MotionBlend_GS"/>, through which scripts cross-fade them by action state.</summary>
    public string motionBlendAsset = "";

    public int seed = 11;

    private readonly List<AssetBundleLoader> _loaders = new();
    private readonly List<GPUSkinningPlayerMono> _characters = new();
    private GPUSkinningAnimation? _anim;
    private TextAsset? _raw;
    private Mesh? _mesh;
    private Material? _material;
    private int _arrived;
    private int _expected;
    private float _sinceFade;
    private int _nextFade;
    private bool _reported;
    private Random _random = new(11);

    /// <summary>The characters spawned so far.</summary>
    public IReadOnlyList<GPUSkinningPlayerMono> Characters => _characters;

    /// <summary>How many cross-fades the crowd has started.</summary>
    public int FadesStarted { get; private set; }

    /// <summary>Set when the bundle or one of its assets did not load.</summary>
    public bool Failed { get; private set; }

    private void Start()
    {
        _random = new Random(seed);
        // The resource manager keeps its asset-bundle module on the game manager's object.
        GameObject? manager = GameObject.FindWithTag("GameManager");
        if (!Object.IsAlive(manager != null ? manager.GetComponent<AssetBundleModule>() : null))
        {
            // Nothing to load the characters from (a client started without its bundles).
            Debug.Log("GPUSkinningCrowd: no asset bundles, no crowd");
            return;
        }
        ResourceManager.GetInstance().InitExtraShaders(GPUSkinningPlayerMonoManager.ShaderBundle, _ => LoadCharacter());
    }

    private void LoadCharacter()
    {
        if (!Object.IsAlive(this))
            return;
        _expected = AssetCount;
        Load("Assets/" + characterName + ".gsanim", typeof(GPUSkinningAnimation), o => _anim = o as GPUSkinningAnimation);
        Load("Assets/" + characterName + "_tex.bytes", typeof(TextAsset), o => _raw = o as TextAsset);
        Load("Assets/" + characterName + ".mesh", typeof(Mesh), o => _mesh = o as Mesh);
        Load("Assets/" + characterName + ".mat", typeof(Material), o => _material = o as Material);
        if (motionBlendFile == null && !string.IsNullOrEmpty(motionBlendAsset))
            Load("Assets/" + motionBlendAsset + ".txt", typeof(TextAsset), o => motionBlendFile = o as TextAsset);
    }

    private int AssetCount => motionBlendFile == null && !string.IsNullOrEmpty(motionBlendAsset) ? 5 : 4;

    private void Load(string asset, Type type, Action<Object?> store)
    {
        AssetBundleLoader? handle = ResourceManager.GetInstance().LoadAsset(bundlePath, asset, type, o =>
        {
            // A crowd destroyed meanwhile (a scene change or a restart cuts its loads off) has nothing to report.
            if (!Object.IsAlive(this))
                return;
            store(o);
            if (o == null)
            {
                Failed = true;
                Debug.LogError($"GPUSkinningCrowd: {bundlePath} has no {asset}.");
            }
            if (++_arrived == _expected && !Failed)
                Spawn();
        });
        if (handle != null)
            _loaders.Add(handle);
    }

    private void Spawn()
    {
        int clipCount = _anim!.framesPerClipList?.Length ?? 0;
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int i = r * columns + c;
                // On the crowd's layer, so that cameras and shadow casters culling by layer treat the crowd as one.
                var go = new GameObject(characterName + " " + i) { layer = gameObject.layer };
                go.transform.SetParent(transform, false);
                go.transform.localPosition = offset + new Vector3((c - (columns - 1) * 0.5f) * spacing, 0f, (r - (rows - 1) * 0.5f) * rowSpacing);
                go.transform.localRotation = Quaternion.Euler(0f, 180f + 25f * (c - columns * 0.5f), 0f);
                var mono = go.AddComponent<GPUSkinningPlayerMono>();
                mono.anim = _anim;
                mono.mesh = _mesh;
                mono.mtrl = _material;
                mono.textureRawData = _raw;
                mono.motionBlendFile = motionBlendFile;
                mono.defaultPlayingClipIndex = clipCount == 0 ? 0 : i % clipCount;
                mono.Init();
                if (motionBlendFile != null)
                    go.AddComponent<MotionBlend_GS>();
                _characters.Add(mono);
                GPUSkinningPlayer? player = mono.Player;
                if (player == null)
                    continue;
                // Looping clips take their phase from the player's own offset; a clip played once starts part-way.
                if (player.WrapMode == GPUSkinningWrapMode.Once)
                    player.NormalizedTime = (float)_random.NextDouble();
                player.SetColor(new Color(0.12f * (i % 3), 0.1f * (i / 3 % 2), 0.12f * (i / 6 % 2), 1f));
            }
        if (driveFirst && _characters.Count > 0)
        {
            GPUSkinningCtrlTest ctrl = _characters[0].gameObject.AddComponent<GPUSkinningCtrlTest>();
            ctrl.standClip = standClip;
            ctrl.moveSpeed = 2;
        }
        Debug.Log($"GPUSkinningCrowd: {_characters.Count} characters of {bundlePath}");
    }

    private void Update()
    {
        if (_characters.Count == 0 || _anim?.clips == null || _anim.clips.Length < 2)
            return;
        _sinceFade += Time.deltaTime;
        if (_sinceFade < fadeInterval)
            return;
        _sinceFade = 0f;
        // The driven character chooses its own clips.
        int first = driveFirst ? 1 : 0;
        if (_characters.Count <= first)
            return;
        int index = first + _nextFade++ % (_characters.Count - first);
        GPUSkinningPlayer? player = _characters[index].Player;
        if (player == null)
            return;
        int current = -1;
        for (int i = 0; i < _anim.clips.Length && current < 0; i++)
            if (_anim.clips[i].name == player.PlayingClipName)
                current = i;
        string next = _anim.clips[(current + 1) % _anim.clips.Length].name;
        if (FadesStarted == 0)
            Debug.Log($"GPUSkinningCrowd: {_characters[index].name} cross-fades from {player.PlayingClipName} to {next}");
        player.CrossFade(next, fadeLength);
        FadesStarted++;
    }

    private void LateUpdate()
    {
        if (_reported || _characters.Count == 0)
            return;
        GPUSkinningPlayerMonoManager? manager = GPUSkinningPlayerMonoManager.Instance;
        if (manager == null || manager.DrawCallsLastFrame == 0)
            return;
        _reported = true;
        Debug.Log($"GPUSkinningCrowd: {_characters.Count} characters drawn in {manager.PackagesDrawnLastFrame} package(s) with {manager.DrawCallsLastFrame} instanced draw(s) a frame");
    }

    private void OnDestroy()
    {
        foreach (AssetBundleLoader loader in _loaders)
            ResourceManager.GetInstance().DestroyBundleLoader(loader);
        _loaders.Clear();
    }
}
