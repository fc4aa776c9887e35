/*
 * Schedule queues an object and RunPhase later hands it to DestroyNow, which can also be called
 * directly; from there the object's type selects tree, single-component or plain release.
 * Callbacks run in the middle of this work and may destroy more, so the code relies on flags held
 * on the objects: the awake and enabled flags are cleared before their callbacks, and IsDestroyed
 * is tested again afterwards. The queue is static, shared state without a lock.
 */
namespace Engine;

/// <summary>
/// Carries out destruction: now (<see cref="Object.DestroyImmediate"/>) or at the end of the frame
/// (<see cref="Object.Destroy(Object?, float)"/>). A game object's tree first gets OnDisable on every enabled
/// behaviour, then OnDestroy on every behaviour that woke (parent before children, components in order); then its
/// routines and delayed calls end, it leaves its parent or scene, and every object and component of the tree is
/// marked destroyed. Objects destroyed by those callbacks are destroyed in the same pass.
/// </summary>
internal static class Destruction
{
    private static readonly List<Object> s_pending = new();
    /// <summary>
    /// Compares by reference, so an Equals override cannot merge two distinct objects.
    /// </summary>
    private static readonly HashSet<Object> s_pendingSet = new(ReferenceEqualityComparer.Instance);

    public static int PendingCount => s_pending.Count;

    public static void Schedule(Object obj)
    {
        // The set rejects a second request for the same object, while the list keeps request
        // order.
        if (s_pendingSet.Add(obj)) s_pending.Add(obj);
    }

    public static void RunPhase()
    {
        // Count is read again on each turn, so an object queued by a callback joins this pass; a
        // foreach would throw when the list grew.
        for (int i = 0; i < s_pending.Count; i++) DestroyNow(s_pending[i]);
        s_pending.Clear();
        s_pendingSet.Clear();
    }

    public static void Clear()
    {
        s_pending.Clear();
        s_pendingSet.Clear();
    }

    public static void DestroyNow(Object obj)
    {
        if (obj.IsDestroyed) return;
        switch (obj)
        {
            case GameObject go:
                DestroyTree(go);
                break;
            // Must precede the Component case, which would also match a Transform.
            case Transform t:
                Debug.LogError($"Can't destroy Transform component of '{t.name}'. If you want to destroy the game object, please call 'Destroy' on the game object instead. Destroying the transform component is not allowed.");
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                obj.IsDestroyed = true;
                Release(obj);
                break;
        }
    }

    private static void DestroyTree(GameObject root)
    {
        // Copied before callbacks run, so reparenting inside them cannot disturb the loops.
        List<GameObject> tree = root.Descendants(includeInactive: true).ToList();
        foreach (GameObject go in tree)
        {
            foreach (Component c in go._components.ToArray())
            {
                if (c.IsDestroyed || !c._engineEnabled) continue;
                c._engineEnabled = false;
                Lifecycle.Call(c.OnLifecycleDisable);
            }
        }
        foreach (GameObject go in tree)
        {
            foreach (Component c in go._components.ToArray())
            {
                if (c.IsDestroyed) continue;
                // Runs even for a component that never woke.
                EndScripts(c);
                if (!c._engineAwakened) continue;
                c._engineAwakened = false;
                Lifecycle.Call(c.OnLifecycleDestroy);
            }
        }
        // An OnDestroy callback may have destroyed the root in a nested call, which already
        // detached and released it.
        if (root.IsDestroyed) return;
        Transform rt = root.transform;
        if (rt._parent != null)
        {
            rt.DetachFromParent();
        }
        else
        {
            root._scene?.RemoveRoot(root);
        }
        foreach (GameObject go in tree)
        {
            go.IsDestroyed = true;
            foreach (Component c in go._components)
            {
                if (c.IsDestroyed) continue;
                // Catches routines and delayed calls started during the OnDestroy callbacks.
                EndScripts(c);
                c.IsDestroyed = true;
                Release(c);
            }
        }
        Runtime.MarkBehavioursDirty();
    }

    private static void DestroyComponent(Component c)
    {
        if (c._engineEnabled)
        {
            c._engineEnabled = false;
            Lifecycle.Call(c.OnLifecycleDisable);
        }
        EndScripts(c);
        if (c._engineAwakened)
        {
            c._engineAwakened = false;
            Lifecycle.Call(c.OnLifecycleDestroy);
        }
        // A callback may have destroyed this component already; going on would release it twice.
        if (c.IsDestroyed) return;
        c._engineGameObject?.RemoveComponent(c);
        c.IsDestroyed = true;
        EndScripts(c);
        Release(c);
        Runtime.MarkBehavioursDirty();
    }

    private static void EndScripts(Component c)
    {
        if (c is not ScriptBehaviour sb) return;
        RoutineScheduler.StopAll(sb);
        // A null name cancels the owner's calls whatever their method.
        DelayedCalls.Cancel(sb, null);
    }

    private static void Release(Object obj)
    {
        // A throwing release is logged, so the rest of the tree is still destroyed.
        try
        {
            obj.ReleaseResources();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
