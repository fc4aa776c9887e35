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

    /// <summary>The enabled components of the object that take OnRenderImage, in component order.</summary>
    public static List<ScriptBehaviour> ImageEffects(GameObject go)
    {
        var result = new List<ScriptBehaviour>();
        foreach (ScriptBehaviour b in go.GetComponents<ScriptBehaviour>())
            if (b.isActiveAndEnabled && For(b.GetType()).RenderImage != null)
                result.Add(b);
        return result;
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
        foreach (ScriptBehaviour b in go.GetComponents<ScriptBehaviour>())
        {
            if (!b.isActiveAndEnabled)
                continue;
            MethodInfo? mi = pick(For(b.GetType()));
            if (mi != null)
                Invoke(mi, b, null);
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
