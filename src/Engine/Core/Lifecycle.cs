namespace Engine;

/// <summary>
/// Brings a component's lifecycle state in line with its object: Awake once the object is first active in the
/// hierarchy, then OnEnable while it is active and enabled, OnDisable when that ends. Deactivating an object also
/// stops the routines of its script behaviours (disabling a behaviour alone does not).
/// </summary>
internal static class Lifecycle
{
    public static void Refresh(Component c)
    {
        if (!Object.IsAlive(c) || c._engineGameObject == null) return;
        bool active = c._engineGameObject.activeInHierarchy;
        if (active && !c._engineAwakened)
        {
            c._engineAwakened = true;
            Call(c.OnLifecycleAwake);
            if (!Object.IsAlive(c)) return;
            active = c._engineGameObject.activeInHierarchy;
        }
        bool want = active && c.WantsEnabled;
        if (want && !c._engineEnabled)
        {
            c._engineEnabled = true;
            Call(c.OnLifecycleEnable);
        }
        else if (!want && c._engineEnabled)
        {
            c._engineEnabled = false;
            Call(c.OnLifecycleDisable);
        }
        if (!active && c is ScriptBehaviour sb) RoutineScheduler.StopAll(sb);
    }

    /// <summary>Refreshes every component of the tree, parent before children, components in order.</summary>
    public static void RefreshTree(GameObject go)
    {
        if (!Object.IsAlive(go)) return;
        foreach (Component c in go._components.ToArray()) Refresh(c);
        if (!Object.IsAlive(go)) return;
        foreach (Transform child in go.transform._children.ToArray()) RefreshTree(child.gameObject);
    }

    public static void Call(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
