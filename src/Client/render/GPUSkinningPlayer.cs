/*
 * Turns calls such as Play and CrossFade into the numbers the instanced draw needs. These calls
 * only choose the clip and remember the one left; Update then scales the time step and goes
 * through UpdateMaterial, which moves the package clock, works out the frame and, when it changed,
 * writes InstanceData, places the joints and raises events. Once clips keep their time in the
 * player, while Loop clips read it from the shared resources. Clips are looked up by name in the
 * shared animation, so they must be rebuilt before Play can find one.
 */
using Engine;
using Object = Engine.Object;

namespace Client;

/// <summary>
/// The playback state of one GPU-skinned character: the current clip and its time, the cross-fade from the clip
/// left, the frame numbers handed to the skinning shader, the joint objects of exposed bones and the clip events.
/// Looping clips run on their package's clock, so all characters of a package loop together (offset by a random
/// phase when the clip asks for individual difference). Wrap modes other than Once and Loop are refused with
/// <see cref="NotImplementedException"/>. Once cleared, the setters of the material effects do nothing.
/// </summary>
public partial class GPUSkinningPlayer
{
    /// <summary>A clip event reached by a player.</summary>
    public delegate void OnAnimEvent(GPUSkinningPlayer player, int eventId);

    /// <summary>The source of the random phase of looping clips.</summary>
    internal static Random Rng = new();

    private OnAnimEvent? _onAnimEvent;
    private readonly GameObject? go;
    private readonly Transform? transform;
    private float time;
    /// <summary>
    /// Random phase of the current clip in seconds, up to its length; it counts only when the clip
    /// enables individual difference.
    /// </summary>
    private float timeDiff;
    private float crossFadeTime = -1f;
    private float crossFadeProgress;
    /// <summary>
    /// Time of the clip left: read at the switch, then advanced by Update, so a looping clip that
    /// was left no longer follows the package clock.
    /// </summary>
    private float lastPlayedTime;
    private GPUSkinningClip? lastPlayedClip;
    /// <summary>
    /// Frame and clip last handled by UpdateMaterial, kept to skip work while neither changes;
    /// lastPlayedClip, in contrast, is the clip left at the last switch.
    /// </summary>
    private int lastPlayingFrameIndex = -1;
    private GPUSkinningClip? lastPlayingClip;
    private GPUSkinningClip? playingClip;
    private readonly GPUSkinningPlayerResources res;
    private bool isPause;
    private float speed = 1f;
    private Dictionary<int, MotionBlend.BlendInfo>? motionBlends;
    private int _currentBlendAnimIndex;
    private readonly List<MotionBlend.BlendInfo> _blendCircleList = new();
    private bool visible = true;
    private bool isPlaying;
    private List<GPUSkinningPlayerJoint>? joints;
    private InstancePropertyData? _instanceData = new();

    public GPUSkinningPlayer(GameObject? attachToThisGo, GPUSkinningPlayerResources res, TextAsset? motionBlendFile)
    {
        go = attachToThisGo;
        transform = Object.IsAlive(go) ? go!.transform : null;
        this.res = res;
        ConstructJoints();
        if (motionBlendFile != null)
        {
            motionBlends = new Dictionary<int, MotionBlend.BlendInfo>();
            MotionBlend.ReadBlendTable(motionBlendFile.text, motionBlends);
        }
    }

    public event OnAnimEvent onAnimEvent
    {
        add => _onAnimEvent += value;
        remove => _onAnimEvent -= value;
    }

    public bool IsPlaying => isPlaying;
    public string? PlayingClipName => playingClip?.name;
    public GPUSkinningWrapMode WrapMode => playingClip?.wrapMode ?? GPUSkinningWrapMode.Once;
    public List<GPUSkinningPlayerJoint>? Joints => joints;
    public InstancePropertyData? InstanceData => _instanceData;
    public Dictionary<int, MotionBlend.BlendInfo>? MotionBlendFile => motionBlends;
    public GPUSkinningPlayerResources Resources => res;
    public bool IsCleared => _instanceData == null;

    /// <summary>The length of the last cross-fade started, -1 before any (tests and diagnostics).</summary>
    internal float CrossFadeLength => crossFadeTime;

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public bool Visible
    {
        get => visible;
        set => visible = value;
    }

    public Vector3 Position => Object.IsAlive(transform) ? transform!.position : Vector3.zero;
    public Vector3 LocalPosition => Object.IsAlive(transform) ? transform!.localPosition : Vector3.zero;

    public bool IsvalidAnimPlay =>
        playingClip != null && ReferenceEquals(lastPlayingClip, playingClip) && lastPlayingFrameIndex == GetFrameIndex();

    /// <summary>
    /// True for as long as the last frame lasts: a one-second clip of 30 frames answers true from
    /// about 0.967 s, and a looping clip does so again on each round.
    /// </summary>
    public bool IsTimeAtTheEndOfLoop => playingClip != null && GetFrameIndex() == LastFrame(playingClip);

    public bool IsCurrentAnimFinish() => IsTimeAtTheEndOfLoop;

    public bool IsCurrentPlaying(string? clipName) => playingClip != null && playingClip.name == clipName;

    public float NormalizedTime
    {
        get
        {
            if (playingClip == null)
                return 0f;
            int n = playingClip.FrameCount;
            // Frame 15 of 30 gives 15 / 29, about 0.52, and the last frame gives 1. A single frame
            // would divide by zero, hence the 0.
            return n <= 1 ? 0f : GetFrameIndex() / (float)(n - 1);
        }
        set
        {
            if (playingClip == null)
                return;
            float v = Mathf.Clamp01(value);
            float length = playingClip.length;
            switch (playingClip.wrapMode)
            {
                case GPUSkinningWrapMode.Once:
                    time = v * length;
                    break;
                case GPUSkinningWrapMode.Loop:
                    // Sets the package's clock, so its other looping characters move too. The
                    // phase is taken off because GetCurrentTime adds it again, and the extra
                    // length keeps the clock from going negative: with length 2, v 0.25 and phase
                    // 1.5 the clock becomes 1 and the clip time 2.5, which wraps to 0.5.
                    res.Time = playingClip.individualDifferenceEnabled ? length + v * length - timeDiff : v * length;
                    break;
                default:
                    throw WrapModeError(playingClip);
            }
        }
    }

    public void SetColor(Color color)
    {
        if (_instanceData != null)
            _instanceData.instanceCol = color;
    }

    public void SetWaterSwitch(int value)
    {
        if (_instanceData != null)
            _instanceData.instanceWaterSwtich = value;
    }

    public void SetRenderingActive(bool active)
    {
        if (_instanceData != null)
            _instanceData.isRendering = active;
    }

    public void SetPause(bool pause)
    {
        if (_instanceData != null)
            isPause = pause;
    }

    /// <summary>
    /// An unknown name changes nothing. The clip already playing goes on undisturbed, unless it is
    /// a Once clip on its last frame or was stopped; then it starts again.
    /// </summary>
    public void Play(string? clipName)
    {
        GPUSkinningClip? clip = FindClip(clipName);
        if (clip == null)
            return;
        if (!ReferenceEquals(clip, playingClip))
            SetNewPlayingClip(clip);
        else if ((clip.wrapMode == GPUSkinningWrapMode.Once && IsTimeAtTheEndOfLoop) || !isPlaying)
            SetNewPlayingClip(clip);
    }

    public void Play(int state)
    {
        if (motionBlends != null && motionBlends.TryGetValue(state, out MotionBlend.BlendInfo? info))
            Play(info.action);
    }

    /// <summary>
    /// Without a current clip there is nothing to fade from, so the clip just plays. Fading to the
    /// current clip follows the rule of Play and leaves the fade values alone. A length of 0 or
    /// less switches without blending.
    /// </summary>
    public void CrossFade(string? clipName, float fadeLength)
    {
        if (playingClip == null)
        {
            Play(clipName);
            return;
        }
        GPUSkinningClip? clip = FindClip(clipName);
        if (clip == null)
            return;
        if (playingClip.name != clipName)
        {
            crossFadeProgress = 0f;
            crossFadeTime = fadeLength;
            SetNewPlayingClip(clip);
        }
        else if ((playingClip.wrapMode == GPUSkinningWrapMode.Once && IsTimeAtTheEndOfLoop) || !isPlaying)
        {
            SetNewPlayingClip(clip);
        }
    }

    public void CrossFade(int state)
    {
        if (motionBlends != null && motionBlends.TryGetValue(state, out MotionBlend.BlendInfo? info))
            CrossFade(info.action, info.value);
    }

    /// <summary>Queue mode 0 (after the others) does nothing; any other plays at once.</summary>
    public void PlayQueued(string? clipName, int queueMode)
    {
        if (queueMode != 0)
            Play(clipName);
    }

    public void CrossFadeQueued(string? clipName, float fadeLength, int queueMode)
    {
        if (queueMode != 0)
            CrossFade(clipName, fadeLength);
    }

    /// <summary>
    /// Keeps the clip and its time: after Resume a Once clip goes on from there and a Loop clip
    /// picks up at the package clock. SetPause differs in leaving isPlaying true.
    /// </summary>
    public void Stop() => isPlaying = false;

    public void Resume()
    {
        if (playingClip != null)
            isPlaying = true;
    }

    /// <summary>Advances the clip by <paramref name="timeDelta"/> seconds times the speed and refreshes what is
    /// shown.</summary>
    public void Update(float timeDelta)
    {
        if (!isPlaying || playingClip == null || isPause)
            return;
        float dt = timeDelta * speed;
        switch (playingClip.wrapMode)
        {
            case GPUSkinningWrapMode.Once:
                if (time >= playingClip.length)
                {
                    time = playingClip.length;
                    UpdateMaterial(dt);
                }
                else
                {
                    // Shown before the time moves, so that a new clip begins with frame 0. The cap
                    // below makes the time land exactly on the length, which GetFrameIndex tests
                    // for.
                    UpdateMaterial(dt);
                    time = Math.Min(time + dt, playingClip.length);
                }
                break;
            case GPUSkinningWrapMode.Loop:
                UpdateMaterial(dt);
                break;
            default:
                throw WrapModeError(playingClip);
        }
        // Moved after UpdateMaterial, so the first update of a fade sees a progress of 0.
        crossFadeProgress += dt;
        lastPlayedTime += dt;
    }

    /// <summary>Puts the clip's events into <paramref name="list"/>, emptied first.</summary>
    public void FillEvents(GPUSkinningClip? clip, GPUSkinningBetterList<GPUSkinningAnimEvent>? list)
    {
        if (list == null)
            return;
        list.Clear();
        if (clip?.events != null)
            list.AddRange(clip.events);
    }

    /// <summary>Drops the blend table and the instance data; the player is then inert for the material effects.</summary>
    public void Clear()
    {
        motionBlends?.Clear();
        motionBlends = null;
        // This null is what IsCleared reports. UpdateMaterial checks for it before writing, so
        // clip time, joints and events can go on without the data.
        _instanceData = null;
    }

    /// <summary>Collects the blend table's entries for the demo cycle.</summary>
    public void ConstructBlendDataCircle()
    {
        _blendCircleList.Clear();
        if (motionBlends != null)
            _blendCircleList.AddRange(motionBlends.Values);
    }

    /// <summary>Near the end of the current clip, cross-fades to the next entry of the demo cycle.</summary>
    public void PlayCircleAnim4Demo()
    {
        // Without a current clip NormalizedTime is 0 and nothing starts. A 30-frame clip passes
        // from frame 28 on, as 28 / 29 is about 0.966.
        if (NormalizedTime <= 0.95f || _blendCircleList.Count == 0)
            return;
        if (_currentBlendAnimIndex < 0 || _currentBlendAnimIndex >= _blendCircleList.Count)
            _currentBlendAnimIndex = 0;
        MotionBlend.BlendInfo info = _blendCircleList[_currentBlendAnimIndex];
        CrossFade(info.action, info.value);
        _currentBlendAnimIndex = Rng.Next(_blendCircleList.Count);
    }

    /// <summary>
    /// Read anew on each lookup because the animation starts with an empty array that is filled
    /// later; until then no name is found.
    /// </summary>
    private GPUSkinningClip[] Clips => res.SharedAnimation?.clips ?? Array.Empty<GPUSkinningClip>();

    // Asked on every play and cross-fade: a loop, without a delegate to allocate.
    private GPUSkinningClip? FindClip(string? clipName)
    {
        foreach (GPUSkinningClip c in Clips)
            if (c != null && c.name == clipName)
                return c;
        return null;
    }

    private void SetNewPlayingClip(GPUSkinningClip clip)
    {
        lastPlayedClip = playingClip;
        // Must be read before the fields below change, since GetCurrentTime uses time and
        // timeDiff, which still belong to the clip being left.
        lastPlayedTime = playingClip == null ? 0f : GetCurrentTime(playingClip);
        playingClip = clip;
        isPlaying = true;
        time = 0f;
        timeDiff = (float)Rng.NextDouble() * clip.length;
    }

    private float GetCurrentTime(GPUSkinningClip clip) => clip.wrapMode switch
    {
        GPUSkinningWrapMode.Once => time,
        GPUSkinningWrapMode.Loop => res.Time + (clip.individualDifferenceEnabled ? timeDiff : 0f),
        _ => throw WrapModeError(clip),
    };

    private static int LastFrame(GPUSkinningClip clip) => Math.Max(clip.FrameCount, 1) - 1;

    /// <summary>(int)(fps × t) modulo the frame count, a clip of no frames taken as one frame.</summary>
    private static int FrameAt(GPUSkinningClip clip, float t) => (int)(clip.fps * t) % Math.Max(clip.FrameCount, 1);

    private int GetFrameIndex()
    {
        GPUSkinningClip clip = playingClip!;
        float t = GetCurrentTime(clip);
        // At the full length the modulo would wrap: one second at 30 fps gives 30 % 30 = 0, so a
        // finished Once clip would jump to frame 0 instead of holding frame 29. Later loop times
        // do wrap, 1.5 s giving 45 % 30 = 15.
        return t == clip.length ? LastFrame(clip) : FrameAt(clip, t);
    }

    private int GetCrossFadeFrameIndex()
    {
        if (lastPlayedClip == null)
            return 0;
        // Update does not cap lastPlayedTime, so a Once clip is held on its last frame here, while
        // a Loop clip wraps.
        return lastPlayedClip.wrapMode switch
        {
            GPUSkinningWrapMode.Once => lastPlayedTime >= lastPlayedClip.length ? LastFrame(lastPlayedClip) : FrameAt(lastPlayedClip, lastPlayedTime),
            GPUSkinningWrapMode.Loop => FrameAt(lastPlayedClip, lastPlayedTime),
            _ => throw WrapModeError(lastPlayedClip),
        };
    }

    /// <summary>
    /// A progress of 0.05 s in a fade of 0.2 s gives 0.25. A progress of 0 answers 1 without
    /// dividing, which also avoids 0 / 0 for a fade length of 0.
    /// </summary>
    private float CrossFadeBlendFactor =>
        crossFadeProgress == 0f ? 1f : Mathf.Clamp01(crossFadeProgress / crossFadeTime);

    private bool IsCrossFadeBlending =>
        lastPlayedClip != null && crossFadeTime > 0f && crossFadeProgress <= crossFadeTime;

    private void UpdateMaterial(float deltaTime)
    {
        GPUSkinningClip clip = playingClip!;
        // The package clock moves first, so every character of the package (the first one too) shows the frame
        // of this frame's clock time.
        res.UpdateRenderTimer(deltaTime);
        int frameIndex = GetFrameIndex();
        // Also keeps an event from being raised again on every update while its frame stays.
        if (ReferenceEquals(lastPlayingClip, clip) && lastPlayingFrameIndex == frameIndex)
            return;
        lastPlayingClip = clip;
        lastPlayingFrameIndex = frameIndex;

        int crossFrameIndex = -1;
        GPUSkinningFrame? crossFrame = null;
        if (IsCrossFadeBlending)
        {
            crossFrameIndex = GetCrossFadeFrameIndex();
            crossFrame = FrameOf(lastPlayedClip!, crossFrameIndex);
        }

        // A hidden character skips the instance data and joints, but its events below are still
        // raised.
        if (visible)
        {
            if (_instanceData != null)
            {
                _instanceData.instanceFrameNormalData = new Vector4(frameIndex, clip.pixelSegmentation, 0f, 0f);
                // Written outside a fade too, with -1 as the frame, so that the values of a
                // finished fade do not stay behind.
                if (lastPlayedClip != null)
                    _instanceData.instanceFrameCrossFadeData =
                        new Vector4(crossFrameIndex, lastPlayedClip.pixelSegmentation, CrossFadeBlendFactor, 0f);
            }
            GPUSkinningFrame? frame = FrameOf(clip, frameIndex);
            if (frame != null)
                UpdateJoints(frame);
        }

        // Listeners run inside Update, after the instance data and joints are set. A clip being
        // faded out raises its events too.
        RaiseEvent(clip, frameIndex);
        if (crossFrame != null)
            RaiseEvent(lastPlayedClip!, crossFrameIndex);
    }

    /// <summary>
    /// The index comes from length and fps, not from the array, so it may lie outside; the null
    /// then leaves the joints where they are.
    /// </summary>
    private static GPUSkinningFrame? FrameOf(GPUSkinningClip clip, int index) =>
        clip.frames != null && index >= 0 && index < clip.frames.Length ? clip.frames[index] : null;

    private void RaiseEvent(GPUSkinningClip clip, int frameIndex)
    {
        if (clip.events == null)
            return;
        foreach (GPUSkinningAnimEvent e in clip.events)
        {
            if (e != null && e.frameIndex == frameIndex)
            {
                _onAnimEvent?.Invoke(this, e.eventId);
                // One event per clip and frame: the first match in the clip's list wins.
                return;
            }
        }
    }

    private void ConstructJoints()
    {
        if (joints != null || !Object.IsAlive(go))
            return;
        GPUSkinningBone[] bones = res.SharedAnimation?.bones ?? Array.Empty<GPUSkinningBone>();
        // Joints already under the character, inactive ones included, are reused by bone GUID, so
        // objects attached to them stay attached.
        var existing = new List<GPUSkinningPlayerJoint>(go!.GetComponentsInChildren<GPUSkinningPlayerJoint>(true));
        for (int b = 0; b < bones.Length; b++)
        {
            GPUSkinningBone bone = bones[b];
            if (bone == null || !bone.isExposed)
                continue;
            joints ??= new List<GPUSkinningPlayerJoint>();
            GPUSkinningPlayerJoint? joint = existing.FirstOrDefault(j => j.BoneGUID == bone.guid);
            if (joint != null)
            {
                if (joint.BoneIndex != b)
                    joint.Init(b, bone.guid);
                joints.Add(joint);
                // Taken out so that no second bone can claim it and the loop below does not
                // destroy it.
                existing.Remove(joint);
                continue;
            }
            var child = new GameObject(bone.name);
            child.transform.SetParent(transform, false);
            child.transform.localPosition = Vector3.zero;
            child.transform.localScale = Vector3.one;
            joint = child.AddComponent<GPUSkinningPlayerJoint>();
            joints.Add(joint);
            joint.Init(b, bone.guid);
        }
        // What is left belongs to no exposed bone. Its children move up to the character first, as
        // destroying the joint would take them with it.
        foreach (GPUSkinningPlayerJoint unused in existing)
        {
            Transform jointTransform = unused.transform;
            for (int i = jointTransform.childCount - 1; i >= 0; i--)
            {
                Transform child = jointTransform.GetChild(i);
                child.SetParent(transform, false);
                child.localPosition = Vector3.zero;
            }
            Object.DestroyImmediate(unused.gameObject);
        }
    }

    private void UpdateJoints(GPUSkinningFrame frame)
    {
        if (joints == null)
            return;
        GPUSkinningBone[] bones = res.SharedAnimation?.bones ?? Array.Empty<GPUSkinningBone>();
        // Backwards, so that removing a dead joint does not skip another.
        for (int i = joints.Count - 1; i >= 0; i--)
        {
            GPUSkinningPlayerJoint joint = joints[i];
            Transform? jointTransform = Object.IsAlive(joint) ? joint.Transform : null;
            if (!Object.IsAlive(jointTransform))
            {
                joints.RemoveAt(i);
                continue;
            }
            int b = joint.BoneIndex;
            if (b < 0 || b >= bones.Length || b >= frame.matrices.Length)
                continue;
            // A skinning matrix is the bone's pose times its bind pose, so the inverse bind pose
            // leaves the bone's pose in the character's space.
            Matrix4x4 m = frame.matrices[b] * bones[b].BindposeInv;
            jointTransform!.localPosition = m.MultiplyPoint(Vector3.zero);
            // The shortest turn from the x axis to the bone's x axis; a roll about that axis is
            // not carried over.
            jointTransform.localRotation = Quaternion.FromToRotation(Vector3.right, m.MultiplyVector(Vector3.right));
        }
    }

    private static NotImplementedException WrapModeError(GPUSkinningClip clip) =>
        new($"GPUSkinningPlayer: wrap mode {(int)clip.wrapMode} of clip \"{clip.name}\" is not supported.");
}
