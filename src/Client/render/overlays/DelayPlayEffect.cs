/*
 * Staggers the appearance of listed objects: Awake finds the longest delay, OnEnable hides the
 * entries and restarts the clock, and Update shows each entry whose delay has passed until the
 * clock is beyond the longest one.
 */
using Engine;

namespace Client;

/// <summary>Activates each listed object once its own delay has passed since the component was enabled.</summary>
public class DelayPlayEffect : ScriptBehaviour
{
    public EffectInfo?[]? effectInfos;
    private float _elapsed;
    private float _maxDelay;
    private bool _checking = true;

    private void Awake()
    {
        _maxDelay = 0f;
        if (effectInfos == null) return;
        foreach (EffectInfo? e in effectInfos)
            if (e != null) _maxDelay = Mathf.Max(_maxDelay, e.delay);
    }

    private void OnEnable()
    {
        _elapsed = 0f;
        _checking = true;
        SetAll(false);
    }

    private void Update()
    {
        if (!_checking) return;
        if (effectInfos != null)
        {
            foreach (EffectInfo? e in effectInfos)
                if (e?.go != null && e.delay <= _elapsed) e.go.SetActive(true);
        }
        // Tested after the activation pass and before the clock advances, so the last entry is
        // already showing when checking stops.
        if (_elapsed > _maxDelay) _checking = false;
        _elapsed += Time.deltaTime;
    }

    private void OnDisable() => SetAll(true);

    private void SetAll(bool active)
    {
        if (effectInfos == null) return;
        foreach (EffectInfo? e in effectInfos)
            if (e?.go != null) e.go.SetActive(active);
    }
}
