/*
 * Collects the playable and visible components under its object once, in Awake, and switches them
 * together. Play enables and restarts them, while Stop halts or hides them and wipes leftover
 * particles and trails. Both work on the arrays from Awake, so components added later are not
 * affected.
 */
using Engine;

namespace Client;

/// <summary>
/// Replays or stops a whole effect: its particle systems, animators (each plays its first layer's state again
/// from the start), legacy animations and trail, line, mesh and skinned-mesh renderers.
/// </summary>
public class RetryEffect : ScriptBehaviour
{
    private ParticleSystem[]? _particles;
    private Animator[]? _animators;
    private Animation[]? _animations;
    private TrailRenderer[]? _trails;
    private LineRenderer[]? _lines;
    private MeshRenderer[]? _meshes;
    private SkinnedMeshRenderer[]? _skinned;

    private void Awake()
    {
        // Particle systems are taken only from objects active at this moment; the other kinds are
        // found on inactive children too.
        _particles = GetComponentsInChildren<ParticleSystem>(false);
        _animators = GetComponentsInChildren<Animator>(true);
        _animations = GetComponentsInChildren<Animation>(true);
        _trails = GetComponentsInChildren<TrailRenderer>(true);
        _lines = GetComponentsInChildren<LineRenderer>(true);
        _meshes = GetComponentsInChildren<MeshRenderer>(true);
        _skinned = GetComponentsInChildren<SkinnedMeshRenderer>(true);
    }

    public void Play()
    {
        // Awake fills the arrays together, so this one check covers them; before Awake the call
        // does nothing.
        if (_particles == null) return;
        foreach (ParticleSystem p in _particles) p.Play();
        foreach (Animator a in _animators!)
        {
            a.enabled = true;
            a.Play(0, 0, 0f);
        }
        foreach (Animation a in _animations!)
        {
            a.enabled = true;
            a.Play();
        }
        foreach (TrailRenderer t in _trails!) t.enabled = true;
        foreach (LineRenderer l in _lines!) l.enabled = true;
        foreach (MeshRenderer m in _meshes!) m.enabled = true;
        foreach (SkinnedMeshRenderer s in _skinned!) s.enabled = true;
    }

    public void Stop()
    {
        if (_particles == null) return;
        foreach (Animator a in _animators!) a.enabled = false;
        foreach (Animation a in _animations!) a.enabled = false;
        foreach (ParticleSystem p in _particles)
        {
            p.Stop();
            // Stopping only ends emission; without the clear, particles already alive would stay
            // until their lifetime is over.
            p.Clear();
        }
        foreach (TrailRenderer t in _trails!)
        {
            // Cleared so that the old trail does not reappear when Play enables the renderer
            // again.
            t.Clear();
            t.enabled = false;
        }
        foreach (LineRenderer l in _lines!) l.enabled = false;
        foreach (MeshRenderer m in _meshes!) m.enabled = false;
        foreach (SkinnedMeshRenderer s in _skinned!) s.enabled = false;
    }
}
