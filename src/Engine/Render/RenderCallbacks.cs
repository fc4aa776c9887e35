using System.Reflection;

namespace Engine;

/// <summary>
/// The rendering callbacks of script components, found by name once per class (any access level, declared on the
/// class or a base class): OnPreCull, OnPreRender, OnPostRender, OnRenderImage(RenderTexture, RenderTexture) on
/// a camera's object, OnWillRenderObject and OnBecameVisible / OnBecameInvisible on a renderer's object. Only
/// enabled components are called; an exception is logged and the render goes on.
/// </summary>
internal static class RenderCallbacks
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private sealed class Methods
    {
        public MethodInfo? PreCull, PreRender, PostRender, RenderImage, WillRenderObject, BecameVisible, BecameInvisible;
    }

    private static readonly Dictionary<Type, Methods> s_cache = new();

    private static Methods For(Type type)
    {
        if (s_cache.TryGetValue(type, out var m))
            return m;
        m = new Methods
        {
            PreCull = Find(type, "OnPreCull"),
            PreRender = Find(type, "OnPreRender"),
            PostRender = Find(type, "OnPostRender"),
            RenderImage = Find(type, "OnRenderImage", typeof(RenderTexture), typeof(RenderTexture)),
            WillRenderObject = Find(type, "OnWillRenderObject"),
            BecameVisible = Find(type, "OnBecameVisible"),
            BecameInvisible = Find(type, "OnBecameInvisible"),
        };
        s_cache[type] = m;
        return m;
    }

    private static MethodInfo? Find(Type type, string name, params Type[] args)
    {
        for (Type? t = type; t != null && t != typeof(ScriptBehaviour); t = t.BaseType)
        {
            MethodInfo? mi = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, args, null);
            if (mi != null)
                return mi;
        }
        return null;
    }

    public static void PreCull(GameObject go) => CallAll(go, m => m.PreCull);
    public static void PreRender(GameObject go) => CallAll(go, m => m.PreRender);
    public static void PostRender(GameObject go) => CallAll(go, m => m.PostRender);
    public static void WillRenderObject(GameObject go) => CallAll(go, m => m.WillRenderObject);
    public static void BecameVisible(GameObject go) => CallAll(go, m => m.BecameVisible);
    public static void BecameInvisible(GameObject go) => CallAll(go, m => m.BecameInvisible);

    /// <summary>The enabled components of the object that take OnRenderImage, in component order, into <paramref name="result"/>.</summary>
    public static void ImageEffects(GameObject go, List<ScriptBehaviour> result)
    {
        result.Clear();
        List<ScriptBehaviour> all = Rent();
        go.GetComponents(all);
        foreach (ScriptBehaviour b in all)
            if (b.isActiveAndEnabled && For(b.GetType()).RenderImage != null)
                result.Add(b);
        Return(all);
    }

    // Lists for the components of one call; callbacks may render another camera, so calls nest.
    private static readonly Stack<List<ScriptBehaviour>> s_lists = new();

    private static List<ScriptBehaviour> Rent() => s_lists.Count > 0 ? s_lists.Pop() : new List<ScriptBehaviour>();

    private static void Return(List<ScriptBehaviour> list)
    {
        list.Clear();
        s_lists.Push(list);
    }

    public static void RenderImage(ScriptBehaviour effect, RenderTexture source, RenderTexture? destination)
    {
        MethodInfo? mi = For(effect.GetType()).RenderImage;
        if (mi != null && Object.IsAlive(effect))
            Invoke(mi, effect, new object?[] { source, destination });
    }

    private static void CallAll(GameObject go, Func<Methods, MethodInfo?> pick)
    {
        if (!Object.IsAlive(go))
            return;
        List<ScriptBehaviour> all = Rent();
        go.GetComponents(all);
        try
        {
            foreach (ScriptBehaviour b in all)
            {
                if (!b.isActiveAndEnabled)
                    continue;
                MethodInfo? mi = pick(For(b.GetType()));
                if (mi != null)
                    Invoke(mi, b, null);
            }
        }
        finally
        {
            Return(all);
        }
    }

    private static void Invoke(MethodInfo mi, object target, object?[]? args)
    {
        try
        {
            mi.Invoke(target, args);
        }
        catch (TargetInvocationException e)
        {
            Debug.LogException(e.InnerException ?? e);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
