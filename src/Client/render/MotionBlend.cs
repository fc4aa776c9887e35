using Engine;

namespace Client;

/// <summary>
/// Action states for a character animated by the engine's clip animation on the same object: each state names a
/// clip of the blend table (<see cref="textAsset"/>, read once at creation) and a default cross-fade length.
/// Every command answers false without an animation component or for a state the table lacks; the commands that
/// touch a clip's own time or speed also answer false when the animation has no such clip, while Play and
/// CrossFade hand the name on and answer true.
/// <para>
/// Queued commands with an interval repeat on the scheduler's real-time timers until the component is destroyed;
/// they cannot be cancelled one by one (Stop and StopMotionTimer pause or resume them all), so a script that
/// repeats such a call stacks another timer each time.
/// </para>
/// </summary>
public partial class MotionBlend : ScriptBehaviour
{
    /// <summary>The blend table, set in the character's template data.</summary>
    public TextAsset? textAsset;

    private Engine.Animation? m_animation;
    private readonly Dictionary<int, BlendInfo> motionBlends = new();
    private readonly List<int> m_motionTimerKeys = new();

    internal IReadOnlyList<int> MotionTimerKeys => m_motionTimerKeys;

    private void Awake()
    {
        m_animation = GetComponent<Engine.Animation>();
        if (textAsset != null)
            ReadBlendTable(textAsset.text, motionBlends);
    }

    private void OnDestroy() => MotionTimers.UnscheduleAll(m_motionTimerKeys);

    private bool Find(int state, out Engine.Animation anim, out BlendInfo info)
    {
        anim = m_animation!;
        info = null!;
        return m_animation != null && motionBlends.TryGetValue(state, out info!);
    }

    /// <summary>The clip's own animation state, when the state is known and the animation has the clip.</summary>
    private bool FindClip(int state, out Engine.Animation anim, out BlendInfo info, out AnimationState clipState)
    {
        clipState = null!;
        if (!Find(state, out anim, out info))
            return false;
        AnimationState? s = anim[info.action];
        if (s == null)
            return false;
        clipState = s;
        return true;
    }

    public bool Play(int state)
    {
        if (!Find(state, out Engine.Animation anim, out BlendInfo info))
            return false;
        anim.Play(info.action);
        return true;
    }

    public bool PlayNewAction(int state) => PlayNewAction(state, 0f, 1f);

    public bool PlayNewAction(int state, float normalizedTime) => PlayNewAction(state, normalizedTime, 1f);

    public bool PlayNewAction(int state, float normalizedTime, float speed)
    {
        if (!FindClip(state, out Engine.Animation anim, out BlendInfo info, out AnimationState s))
            return false;
        s.normalizedTime = normalizedTime;
        s.speed = speed;
        anim.Play(info.action);
        return true;
    }

    public bool CrossFade(int state) => CrossFade(state, -1f);

    public bool CrossFade(int state, float blendLength)
    {
        if (!Find(state, out Engine.Animation anim, out BlendInfo info))
            return false;
        anim.CrossFade(info.action, blendLength < 0f ? info.value : blendLength);
        return true;
    }

    public bool CrossFadeNewAction(int state) => CrossFadeNewAction(state, 0f, 1f);

    public bool CrossFadeNewAction(int state, float normalizedTime) => CrossFadeNewAction(state, normalizedTime, 1f);

    public bool CrossFadeNewAction(int state, float normalizedTime, float speed) =>
        Find(state, out _, out BlendInfo info) && CrossFadeNewActionWithBlend(state, info.value, normalizedTime, speed);

    public bool CrossFadeNewActionWithBlend(int state, float blendLength) => CrossFadeNewActionWithBlend(state, blendLength, 0f, 1f);

    public bool CrossFadeNewActionWithBlend(int state, float blendLength, float normalizedTime) =>
        CrossFadeNewActionWithBlend(state, blendLength, normalizedTime, 1f);

    public bool CrossFadeNewActionWithBlend(int state, float blendLength, float normalizedTime, float speed)
    {
        if (!FindClip(state, out Engine.Animation anim, out BlendInfo info, out AnimationState s))
            return false;
        s.normalizedTime = normalizedTime;
        s.speed = speed;
        anim.CrossFade(info.action, blendLength);
        return true;
    }

    public bool SetActionSpeed(int state, float speed)
    {
        if (!FindClip(state, out _, out _, out AnimationState s))
            return false;
        s.speed = speed;
        return true;
    }

    public bool SetActionNormalizedTime(int state, float normalizedTime)
    {
        if (!FindClip(state, out _, out _, out AnimationState s))
            return false;
        s.normalizedTime = normalizedTime;
        return true;
    }

    public bool CrossFadeWithSpeed(int state, float speed) => CrossFadeWithSpeed(state, speed, true);

    public bool CrossFadeWithSpeed(int state, float speed, bool canToSelf)
    {
        if (canToSelf)
            return SetActionSpeed(state, speed) && CrossFade(state);
        if (!Find(state, out Engine.Animation anim, out BlendInfo info))
            return false;
        if (!anim.IsPlaying(info.action))
            CrossFade(state);
        return SetActionSpeed(state, speed);
    }

    public bool CrossFadeWithNormalizedTime(int state, float normalizedTime) =>
        SetActionNormalizedTime(state, normalizedTime) && CrossFade(state);

    /// <summary>Stops the animation and poses the object with the state's clip at the time (clamped to 0..1).</summary>
    public void SampleAnimation(int state, float normalizedTime)
    {
        if (!FindClip(state, out Engine.Animation anim, out _, out AnimationState s))
            return;
        float t = Mathf.Clamp01(normalizedTime);
        anim.Stop();
        s.clip.SampleAnimation(gameObject, t * s.clip.length);
    }

    public bool PlayQueued(int state, int queueMode, bool onlyIfNotPlaying, float interval) =>
        Queue(state, onlyIfNotPlaying, interval, (a, info) => a.PlayQueued(info.action, (QueueMode)queueMode));

    public bool CrossFadeQueued(int state, int queueMode, bool onlyIfNotPlaying, float interval) =>
        Queue(state, onlyIfNotPlaying, interval, (a, info) => a.CrossFadeQueued(info.action, info.value, (QueueMode)queueMode));

    private bool Queue(int state, bool onlyIfNotPlaying, float interval, Action<Engine.Animation, BlendInfo> issue)
    {
        if (!Find(state, out _, out _))
            return false;
        void Command()
        {
            if (!Find(state, out Engine.Animation anim, out BlendInfo info))
                return;
            if (!onlyIfNotPlaying || !anim.IsPlaying(info.action))
                issue(anim, info);
        }
        MotionTimers.Run(Command, interval, m_motionTimerKeys);
        return true;
    }

    /// <summary>Pauses every repeating command, then stops the animation.</summary>
    public void Stop()
    {
        MotionTimers.Pause(m_motionTimerKeys, true);
        if (m_animation != null)
            m_animation.Stop();
    }

    public void StopMotionTimer(bool pause) => MotionTimers.Pause(m_motionTimerKeys, pause);
}
