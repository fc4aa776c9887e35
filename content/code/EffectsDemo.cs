using Client;
using Engine;
using Random = System.Random;

namespace SampleGame;

/// <summary>
/// The sample game's effects scene: a row of GPU-skinned heroes that change action by state (idle, run, attack,
/// each with its own cross-fade length from a blend table), flash when an attack hits them and now and then fade
/// out and come back; and a field of small static props around them drawn through the instancing manager. The
/// heroes come from a crowd component of their own (no cross-fades of its own, nobody driven).
/// </summary>
public class EffectsDemo : ScriptBehaviour
{
    public const int Idle = 1, Run = 2, Attack = 3;

    public const string BlendTable =
        "{\"list\":[{\"state\":1,\"action\":\"idle\",\"blendValue\":0.25},{\"state\":2,\"action\":\"run\",\"blendValue\":0.2}," +
        "{\"state\":3,\"action\":\"attack\",\"blendValue\":0.1}]}";

    public int heroes = 4;
    public Vector3 offset = new(0f, 0f, 2.4f);
    public float stateInterval = 1.2f;
    public int propRows = 24;
    public int propColumns = 24;
    public float propSpacing = 0.55f;

    private GPUSkinningCrowd? _crowd;
    private readonly List<(MotionBlend_GS Motion, ModelMaterial_GS Fx, int State)> _cast = new();
    private readonly List<GPUInstanceTracker> _props = new();
    private readonly Random _random = new(5);
    private float _sinceState;
    private int _turn;

    /// <summary>The state changes made so far (diagnostics).</summary>
    public int StateChanges { get; private set; }

    public IReadOnlyList<GPUInstanceTracker> Props => _props;

    private void Awake()
    {
        var row = new GameObject("FxHeroes") { layer = gameObject.layer };
        row.transform.SetParent(transform, false);
        row.transform.localPosition = offset;
        _crowd = row.AddComponent<GPUSkinningCrowd>();
        if (_crowd == null)
            return;
        _crowd.rows = 1;
        _crowd.columns = heroes;
        _crowd.spacing = 1.3f;
        _crowd.offset = Vector3.zero;
        _crowd.driveFirst = false;
        _crowd.fadeInterval = float.MaxValue;
        _crowd.motionBlendFile = new TextAsset(BlendTable);
    }

    private void Start() => SpawnProps();

    private void SpawnProps()
    {
        Mesh cube = Primitives.GetMesh(PrimitiveType.Cube);
        var mesh = new Mesh { name = "fx_pebble", vertices = cube.vertices, normals = cube.normals, uv = cube.uv, triangles = cube.triangles };
        var stone = new Material(Shader.Find("Engine/Diffuse")) { name = "fx_stone" };
        stone.SetColor("_Color", new Color(0.5f, 0.47f, 0.4f, 1f));
        var moss = new Material(Shader.Find("Engine/Diffuse")) { name = "fx_moss" };
        moss.SetColor("_Color", new Color(0.3f, 0.5f, 0.25f, 1f));
        var field = new GameObject("FxProps");
        field.transform.SetParent(transform, false);
        field.transform.localPosition = offset;
        for (int r = 0; r < propRows; r++)
            for (int c = 0; c < propColumns; c++)
            {
                float x = (c - (propColumns - 1) * 0.5f) * propSpacing, z = (r - (propRows - 1) * 0.5f) * propSpacing;
                if (MathF.Abs(z) < 1.2f && MathF.Abs(x) < heroes * 0.7f)
                    continue;
                var go = new GameObject("prop " + r + " " + c);
                go.transform.SetParent(field.transform, false);
                go.transform.localPosition = new Vector3(x, 0.05f, z);
                go.transform.localRotation = Quaternion.Euler(0f, _random.Next(90), 0f);
                go.transform.localScale = Vector3.one * (0.12f + 0.1f * (float)_random.NextDouble());
                go.AddComponent<MeshFilter>()!.sharedMesh = mesh;
                go.AddComponent<MeshRenderer>()!.sharedMaterial = (r + c) % 3 == 0 ? moss : stone;
                GPUInstanceTracker? t = go.AddComponent<GPUInstanceTracker>();
                if (t != null)
                    _props.Add(t);
            }
        GPUInstancingMgr? mgr = GPUInstancingMgr.Instance;
        Debug.Log(mgr == null
            ? $"EffectsDemo: {_props.Count} props, no instancing manager: each draws itself"
            : $"EffectsDemo: {_props.Count} props in {mgr.Packages.Count} instanced package(s)");
    }

    private void Update()
    {
        if (_crowd == null)
            return;
        if (_cast.Count == 0)
        {
            if (_crowd.Characters.Count == 0)
                return;
            foreach (GPUSkinningPlayerMono mono in _crowd.Characters)
            {
                if (mono.Player == null)
                    continue;
                MotionBlend_GS? motion = mono.gameObject.AddComponent<MotionBlend_GS>();
                ModelMaterial_GS? fx = mono.gameObject.AddComponent<ModelMaterial_GS>();
                if (motion == null || fx == null)
                    continue;
                motion.CrossFade(Idle);
                mono.Player.SetColor(new Color(0f, 0f, 0f, 1f));
                _cast.Add((motion, fx, Idle));
            }
            Debug.Log($"EffectsDemo: {_cast.Count} heroes change action by state");
        }
        _sinceState += Time.deltaTime;
        if (_sinceState < stateInterval || _cast.Count == 0)
            return;
        _sinceState = 0f;
        NextTurn();
    }

    /// <summary>One hero moves on to its next state; an attack hits its neighbour, which flashes, and every
    /// fourth turn the neighbour fades out (and the next time it is hit, comes back).</summary>
    private void NextTurn()
    {
        int i = _turn++ % _cast.Count;
        var (motion, fx, state) = _cast[i];
        int next = state == Attack ? Idle : state + 1;
        if (!motion.CrossFade(next))
            return;
        _cast[i] = (motion, fx, next);
        StateChanges++;
        if (StateChanges == 1)
            Debug.Log($"EffectsDemo: {motion.gameObject.name} cross-fades to state {next}");
        if (next != Attack)
            return;
        var target = _cast[(i + 1) % _cast.Count];
        if (_turn % 4 == 0)
        {
            target.Fx.DoAlpha(0f, 1.5f);
            return;
        }
        target.Fx.PlayHitFlash();
    }
}
