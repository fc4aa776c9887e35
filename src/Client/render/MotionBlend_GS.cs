using Engine;

namespace Client;

/// <summary>
/// Action states for a GPU-skinned character: each state names a clip of the character's blend table (the one its
/// player read), and the commands below play or cross-fade that clip on the player. Every command answers false
/// without a player or for a state the table lacks.
/// <para>
/// Queued commands with an interval repeat on the scheduler's real-time timers until the component is destroyed;
/// they cannot be cancelled one by one (Stop and StopMotionTimer pause or resume them all), so a script that
/// repeats such a call stacks another timer each time.
/// </para>
/// <para>
/// Kept as scripts know them: Play answers false even after playing; PlayNewAction(state, time) ignores the time;
/// CrossFadeNewAction takes a normalized time and does not apply it; Stop pauses only the timers.
/// </para>
/// </summary>
public partial class MotionBlend_GS : ScriptBehaviour
{
    private GPUSkinningPlayer? _gpuSkinP;
    private Dictionary<int, MotionBlend.BlendInfo> motionBlends = new();
    private readonly Dictionary<int, AnimInfoGS> motionDatas = new();
    private readonly List<int> _motionTimerKeys = new();

    /// <summary>The scheduler keys of the repeating commands (diagnostics and tests).</summary>
    internal IReadOnlyList<int> MotionTimerKeys => _motionTimerKeys;

    private void Awake()
    {
        GPUSkinningPlayerMono? mono = GetComponent<GPUSkinningPlayerMono>();
        if (mono == null)
            return;
        if (mono.Player == null)
            mono.Init();
        _gpuSkinP = mono.Player;
        if (_gpuSkinP?.MotionBlendFile != null)
            motionBlends = _gpuSkinP.MotionBlendFile;
        foreach (int state in motionBlends.Keys)
            motionDatas[state] = new AnimInfoGS();
    }

    private void OnDestroy() => MotionTimers.UnscheduleAll(_motionTimerKeys);

    private bool Find(int state, out GPUSkinningPlayer player, out MotionBlend.BlendInfo info)
    {
        player = _gpuSkinP!;
        info = null!;
        if (_gpuSkinP == null || _gpuSkinP.IsCleared)
            return false;
        return motionBlends.TryGetValue(state, out info!);
    }

    private AnimInfoGS Data(int state)
    {
        if (!motionDatas.TryGetValue(state, out AnimInfoGS? data))
            motionDatas[state] = data = new AnimInfoGS();
        return data;
    }

    public bool Play(int state)
    {
        if (Find(state, out GPUSkinningPlayer p, out MotionBlend.BlendInfo info))
            p.Play(info.action);
        return false;
    }

    public bool PlayNewAction(int state) =>
        Find(state, out _, out _) && PlayNewAction(state, Data(state).normalizedTime, Data(state).animSpeed);

    /// <summary>The same as <see cref="PlayNewAction(int)"/>: the time is not used.</summary>
    public bool PlayNewAction(int state, float normalizedTime) => PlayNewAction(state);

    public bool PlayNewAction(int state, float normalizedTime, float speed)
    {
        if (!Find(state, out GPUSkinningPlayer p, out MotionBlend.BlendInfo info))
            return false;
        p.NormalizedTime = normalizedTime;
        p.Speed = speed;
        p.Play(info.action);
        return true;
    }

    public bool CrossFade(int state) => CrossFade(state, -1f);

    public bool CrossFade(int state, float blendLength)
    {
        if (!Find(state, out GPUSkinningPlayer p, out MotionBlend.BlendInfo info))
            return false;
        p.CrossFade(info.action, blendLength < 0f ? info.value : blendLength);
        return true;
    }

    public bool CrossFadeNewAction(int state, float blendLength) =>
        Find(state, out _, out _) && CrossFadeNewAction(state, blendLength, 0f, Data(state).animSpeed);

    /// <summary>The normalized time is accepted and not applied.</summary>
    public bool CrossFadeNewAction(int state, float blendLength, float normalizedTime) =>
        Find(state, out _, out _) && CrossFadeNewAction(state, blendLength, normalizedTime, Data(state).animSpeed);

    public bool CrossFadeNewAction(int state, float blendLength, float normalizedTime, float speed)
    {
        if (!Find(state, out GPUSkinningPlayer p, out MotionBlend.BlendInfo info))
            return false;
        p.Speed = speed;
        p.CrossFade(info.action, blendLength);
        return true;
    }

    public bool CrossFadeNewActionWithBlend(int state, float blendLength) =>
        Find(state, out _, out _) && CrossFadeNewActionWithBlend(state, blendLength, Data(state).normalizedTime, Data(state).animSpeed);

    public bool CrossFadeNewActionWithBlend(int state, float blendLength, float normalizedTime) =>
        Find(state, out _, out _) && CrossFadeNewActionWithBlend(state, blendLength, normalizedTime, Data(state).animSpeed);

    public bool CrossFadeNewActionWithBlend(int state, float blendLength, float normalizedTime, float speed)
    {
        if (!Find(state, out GPUSkinningPlayer p, out MotionBlend.BlendInfo info))
            return false;
        p.NormalizedTime = normalizedTime;
        p.Speed = speed;
        p.CrossFade(info.action, blendLength);
        return true;
    }

    public bool SetActionSpeed(int state, float speed)
    {
        if (!Find(state, out GPUSkinningPlayer p, out _))
            return false;
        Data(state).animSpeed = speed;
        p.Speed = speed;
        return true;
    }

    public bool SetActionNormalizedTime(int state, float normalizedTime)
    {
        if (!Find(state, out GPUSkinningPlayer p, out _))
            return false;
        p.NormalizedTime = normalizedTime;
        return true;
    }

    public bool CrossFadeWithSpeed(int state, float speed) => CrossFadeWithSpeed(state, speed, true);

    public bool CrossFadeWithSpeed(int state, float speed, bool canToSelf)
    {
        if (canToSelf)
            return SetActionSpeed(state, speed) && CrossFade(state);
        if (!Find(state, out GPUSkinningPlayer p, out MotionBlend.BlendInfo info))
            return false;
        if (!p.IsCurrentPlaying(info.action))
            CrossFade(state);
        return SetActionSpeed(state, speed);
    }

    public bool CrossFadeWithNormalizedTime(int state, float normalizedTime) =>
        SetActionNormalizedTime(state, normalizedTime) && CrossFade(state);

    /// <summary>Sets the current clip's time (clamped to 0..1) and stops; the state's clip is not made current.</summary>
    public void SampleAnimation(int state, float normalizedTime)
    {
        if (!Find(state, out GPUSkinningPlayer p, out _))
            return;
        p.NormalizedTime = Mathf.Clamp01(normalizedTime);
        p.Stop();
    }

    public bool PlayQueued(int state, int queueMode, bool onlyIfNotPlaying, float interval) =>
        Queue(state, onlyIfNotPlaying, interval, (p, info) => p.PlayQueued(info.action, queueMode));

    public bool CrossFadeQueued(int state, int queueMode, bool onlyIfNotPlaying, float interval) =>
        Queue(state, onlyIfNotPlaying, interval, (p, info) => p.CrossFadeQueued(info.action, info.value, queueMode));

    private bool Queue(int state, bool onlyIfNotPlaying, float interval, Action<GPUSkinningPlayer, MotionBlend.BlendInfo> issue)
    {
        if (!Find(state, out _, out _))
            return false;
        void Command()
        {
            if (!Find(state, out GPUSkinningPlayer p, out MotionBlend.BlendInfo info))
                return;
            if (!onlyIfNotPlaying || !p.IsCurrentPlaying(info.action))
                issue(p, info);
        }
        MotionTimers.Run(Command, interval, _motionTimerKeys);
        return true;
    }

    /// <summary>Pauses every repeating command; the player keeps playing.</summary>
    public void Stop() => MotionTimers.Pause(_motionTimerKeys, true);

    public void StopMotionTimer(bool pause) => MotionTimers.Pause(_motionTimerKeys, pause);
}
