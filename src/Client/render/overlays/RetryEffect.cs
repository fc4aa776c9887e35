using Engine;

namespace Client;

/// <summary>Replays or stops a whole effect: its particle systems, legacy animations and trail, line and mesh renderers.</summary>
public class RetryEffect : ScriptBehaviour
{
    private ParticleSystem[]? _particles;
    private Animation[]? _animations;
    private TrailRenderer[]? _trails;
    private LineRenderer[]? _lines;
    private MeshRenderer[]? _meshes;

    private void Awake()
    {
        _particles = GetComponentsInChildren<ParticleSystem>(false);
        _animations = GetComponentsInChildren<Animation>(true);
        _trails = GetComponentsInChildren<TrailRenderer>(true);
        _lines = GetComponentsInChildren<LineRenderer>(true);
        _meshes = GetComponentsInChildren<MeshRenderer>(true);
    }

    public void Play()
    {
        if (_particles == null) return;
        foreach (ParticleSystem p in _particles) p.Play();
        foreach (Animation a in _animations!)
        {
            a.enabled = true;
            a.Play();
        }
        foreach (TrailRenderer t in _trails!) t.enabled = true;
        foreach (LineRenderer l in _lines!) l.enabled = true;
        foreach (MeshRenderer m in _meshes!) m.enabled = true;
    }

    public void Stop()
    {
        if (_particles == null) return;
        foreach (Animation a in _animations!) a.enabled = false;
        foreach (ParticleSystem p in _particles)
        {
            p.Stop();
            p.Clear();
        }
        foreach (TrailRenderer t in _trails!)
        {
            t.Clear();
            t.enabled = false;
        }
        foreach (LineRenderer l in _lines!) l.enabled = false;
        foreach (MeshRenderer m in _meshes!) m.enabled = false;
    }
}
