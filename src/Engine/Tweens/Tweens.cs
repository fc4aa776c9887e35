namespace Engine;

/// <summary>
/// The tweening library: creates value tweens and keeps every live one. All live tweens advance once a frame in
/// <see cref="FramePhase.PreLateUpdate"/> (after Update and the routines, before LateUpdate), each on the scaled
/// frame time, or on the unscaled one when it was set with <see cref="Tweener.SetUpdate"/>(true). Tweens started
/// by a callback during that pass get their first step in the next frame. <see cref="Runtime.Reset"/> drops every
/// tween without running its callbacks.
/// </summary>
public static class Tweens
{
    private static readonly List<Tweener> s_tweens = new();
    private static bool s_updating;

    static Tweens()
    {
        Runtime.AddFrameHook(FramePhase.PreLateUpdate, Update, 0, keepOnReset: true);
        Runtime.Resetting += DropAll;
    }

    /// <summary>The ease of new tweens.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Whether new tweens are killed when they complete.</summary>
    public static bool DefaultAutoKill { get; set; } = true;

    /// <summary>The number of tweens not yet killed.</summary>
    public static int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (Tweener t in s_tweens)
                if (t.IsActive) n++;
            return n;
        }
    }

    public static TweenerCore<float> To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Start(new TweenerCore<float>(getter, setter, endValue, duration, TweenMath.Float), getter, setter);

    public static TweenerCore<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration) =>
        Start(new TweenerCore<Vector2>(getter, setter, endValue, duration, TweenMath.Vector2), getter, setter);

    public static TweenerCore<Vector3> To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Start(new TweenerCore<Vector3>(getter, setter, endValue, duration, TweenMath.Vector3), getter, setter);

    public static TweenerCore<Vector4> To(Func<Vector4> getter, Action<Vector4> setter, Vector4 endValue, float duration) =>
        Start(new TweenerCore<Vector4>(getter, setter, endValue, duration, TweenMath.Vector4), getter, setter);

    public static TweenerCore<Color> To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Start(new TweenerCore<Color>(getter, setter, endValue, duration, TweenMath.Color), getter, setter);

    /// <summary>A rotation tween the shortest way from the present rotation to <paramref name="endValue"/>.</summary>
    public static TweenerCore<Quaternion> To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Start(new TweenerCore<Quaternion>(getter, setter, endValue, duration, TweenMath.Quaternion), getter, setter);

    /// <summary>Kills every tween whose target is <paramref name="target"/> (completing them first when asked); returns how many.</summary>
    public static int Kill(object target, bool complete = false)
    {
        if (target is null) return 0;
        int n = 0;
        foreach (Tweener t in s_tweens.ToArray())
        {
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every live tween (completing them first when asked); returns how many.</summary>
    public static int KillAll(bool complete = false)
    {
        int n = 0;
        foreach (Tweener t in s_tweens.ToArray())
        {
            if (!t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Adds a new tween to the live set.</summary>
    internal static T Add<T>(T tween) where T : Tweener
    {
        s_tweens.Add(tween);
        return tween;
    }

    /// <summary>Takes a killed tween out of the live set (later, when the frame's pass is running).</summary>
    internal static void Forget(Tweener tween)
    {
        if (!s_updating) s_tweens.Remove(tween);
    }

    /// <summary>Sets the target of a tween made by an engine-type shortcut; a missing target kills it at once.</summary>
    internal static T Bind<T>(T tween, Object? target, string what) where T : Tweener
    {
        if (target is null)
        {
            Debug.LogError(what + ": no object to tween.");
            tween.Kill();
            return tween;
        }
        tween.SetTarget(target);
        if (target == null) tween.Kill();
        return tween;
    }

    private static T Start<T, TValue>(T tween, Func<TValue>? getter, Action<TValue>? setter) where T : Tweener
    {
        Add(tween);
        if (getter == null || setter == null)
        {
            Debug.LogError("Tweens.To needs a getter and a setter.");
            tween.Kill();
        }
        return tween;
    }

    private static void Update()
    {
        if (s_tweens.Count == 0) return;
        s_updating = true;
        try
        {
            int count = s_tweens.Count;
            for (int i = 0; i < count && i < s_tweens.Count; i++)
            {
                Tweener t = s_tweens[i];
                if (!t.IsActive) continue;
                t.Advance(t.IgnoreTimeScale ? Time.unscaledDeltaTime : Time.deltaTime);
            }
        }
        finally
        {
            s_updating = false;
            s_tweens.RemoveAll(t => !t.IsActive);
        }
    }

    private static void DropAll()
    {
        Tweener[] all = s_tweens.ToArray();
        s_tweens.Clear();
        foreach (Tweener t in all) t.Discard();
        DefaultEase = Ease.OutQuad;
        DefaultAutoKill = true;
    }
}
