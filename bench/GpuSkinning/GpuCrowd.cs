using Client;
using Engine;
using Object = Engine.Object;

namespace GpuSkinning;

/// <summary>
/// The crowd drawn the way the game draws it: every hero a <see cref="GPUSkinningPlayerMono"/> of one package, the
/// skinning manager advancing them and issuing one instanced draw a frame, the engine's main camera drawing it.
/// </summary>
public sealed class GpuCrowd
{
    private readonly HeroSource _hero;
    private readonly List<GPUSkinningPlayerMono> _characters = new();
    private readonly Camera _camera;
    private readonly Random _random = new(3);

    public GpuCrowd(HeroSource hero)
    {
        _hero = hero;
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        _camera = go.AddComponent<Camera>();
        _camera.orthographic = false;
        _camera.fieldOfView = 60f;
        _camera.clearFlags = CameraClearFlags.SolidColor;
        _camera.backgroundColor = new Color(0.1f, 0.11f, 0.14f, 1f);
        go.transform.rotation = Quaternion.Euler(45f, 0f, 0f);
    }

    public int DrawCalls => GPUSkinningPlayerMonoManager.Instance?.DrawCallsLastFrame ?? -1;

    /// <summary>Adds or removes heroes until there are <paramref name="n"/>, laid out for that count.</summary>
    public void SetCount(int n)
    {
        while (_characters.Count > n)
        {
            Object.DestroyImmediate(_characters[^1].gameObject);
            _characters.RemoveAt(_characters.Count - 1);
        }
        while (_characters.Count < n)
        {
            int i = _characters.Count;
            var go = new GameObject("hero " + i);
            var mono = go.AddComponent<GPUSkinningPlayerMono>();
            mono.anim = _hero.Animation;
            mono.mesh = _hero.Mesh;
            mono.mtrl = _hero.Material;
            mono.textureRawData = _hero.Raw;
            mono.defaultPlayingClipIndex = i % 3;
            mono.Init();
            if (mono.Player is { WrapMode: GPUSkinningWrapMode.Once } player)
                player.NormalizedTime = (float)_random.NextDouble();
            _characters.Add(mono);
        }
        for (int i = 0; i < n; i++)
        {
            (float x, float z) = CrowdLayout.Place(i, n);
            _characters[i].transform.position = new Vector3(x, 0f, z);
        }
        float d = CrowdLayout.CameraDistance(n);
        _camera.transform.position = new Vector3(0f, d, -d);
    }

    public void Frame(float dt) => Runtime.Step(dt);
}
