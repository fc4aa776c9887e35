/*
 * Cloning runs in two passes over the source tree. CopyObject first creates every object and
 * component without callbacks and records each source with its copy in a map and a pair list;
 * CopyMembers then fills the pairs through Copy. The split matters because a field may refer to an
 * object that is created later in the walk. CloneTree drives both passes, places the root and
 * wakes it last, while Instantiate picks what to clone and what to hand back.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Makes the copies of <see cref="Object.Instantiate(Object)"/>: the tree is built with its components and their
/// saved state (<see cref="SerializedMembers"/>) while it counts as inactive, references into the copied tree are
/// pointed at the copies, the copy is placed, and only then does it wake (Awake, OnEnable).
/// </summary>
internal static class ObjectCloner
{
    /// <summary>
    /// Ends cycles between saved records: a record that refers to itself is copied at depths 0 to
    /// 9, and the reference at depth 10 becomes null.
    /// </summary>
    private const int MaxDepth = 10;

    public static Object? Instantiate(Object? original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        if (!Object.IsAlive(original))
        {
            Debug.LogError("The Object you want to instantiate is null.");
            return null;
        }
        if (parent is not null && parent.IsDestroyed)
        {
            Debug.LogError("Instantiate: the parent has been destroyed.");
            return null;
        }
        switch (original)
        {
            case GameObject go:
                return CloneTree(go, parent, worldPositionStays, position, rotation, out _);
            case Component c:
                CloneTree(c.gameObject, parent, worldPositionStays, position, rotation, out Dictionary<Object, Object> map);
                // The whole tree is cloned even when a component is asked for. The result is null
                // if that component could not be created.
                return map.TryGetValue(c, out Object? copy) ? copy : null;
            default:
                try
                {
                    Object asset = original!.CreateCopy();
                    asset.name = original.name + "(Clone)";
                    return asset;
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                    return null;
                }
        }
    }

    /// <summary>Copies a tree and wakes it; the copy's root gets "(Clone)" appended to its name.</summary>
    public static GameObject CloneTree(GameObject source, Transform? parent, bool worldPositionStays, Vector3? position,
        Quaternion? rotation, out Dictionary<Object, Object> map)
    {
        // Keys compare by identity, whatever equality Object defines.
        map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component From, Component To)>();
        GameObject root = CopyObject(source, null, map, pairs);
        root.name = source.name + "(Clone)";
        foreach ((Component from, Component to) in pairs) CopyMembers(from, to, map);

        Transform src = source.transform, dst = root.transform;
        if (parent != null)
        {
            dst.SetParent(parent, false);
            if (worldPositionStays)
            {
                dst.position = src.position;
                dst.rotation = src.rotation;
                Vector3 ws = src.lossyScale, ps = parent.lossyScale;
                // Divides out the parent's scale: a world scale of 2 under a parent scale of 4
                // gives a local scale of 0.5.
                dst.localScale = new Vector3(Div(ws.x, ps.x), Div(ws.y, ps.y), Div(ws.z, ps.z));
            }
        }
        else
        {
            SceneManager.ActiveSceneData.AddRoot(root);
            // The clone of a child becomes a root, so the copied local values no longer give the
            // source's placement and its world values are used.
            if (src._parent != null)
            {
                dst.position = src.position;
                dst.rotation = src.rotation;
                dst.localScale = src.lossyScale;
            }
        }
        // Explicit values are in world space and come last, so they override the placement above.
        if (position.HasValue) dst.position = position.Value;
        if (rotation.HasValue) dst.rotation = rotation.Value;
        // Must be cleared before the refresh, since the tree counts as inactive until then.
        root._isTemplate = false;
        Lifecycle.RefreshTree(root);
        return root;
    }

    /// <summary>
    /// A scale near zero is left undivided, which avoids infinity or NaN.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    private static GameObject CopyObject(GameObject source, GameObject? parent, Dictionary<Object, Object> map,
        List<(Component, Component)> pairs)
    {
        // Only the root is a template; passing the transform's type lets a RectTransform stay one.
        var go = new GameObject(source.name, source.transform.GetType(), null, template: parent == null);
        go._tag = source._tag;
        go._layer = source._layer;
        go.hideFlags = source.hideFlags;
        go.SetActiveWithoutNotify(source.activeSelf);
        map[source] = go;
        map[source.transform] = go.transform;
        if (parent != null)
        {
            go.transform.AttachWhileMaking(parent.transform);
        }
        pairs.Add((source.transform, go.transform));
        // Starts at 1 because the transform, made with the object, is already paired above.
        for (int i = 1; i < source._components.Count; i++)
        {
            Component c = source._components[i];
            if (c.IsDestroyed) continue;
            Component copy;
            try
            {
                copy = go.AddComponentWithoutLifecycle(c.GetType());
            }
            catch (Exception e)
            {
                // The component is skipped and stays out of the map, so copied references to it
                // keep pointing at the source's.
                Debug.LogError($"Instantiate: cannot copy {c.GetType().Name} of '{source.name}': {(e.InnerException ?? e).Message}");
                continue;
            }
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (Transform child in source.transform._children)
        {
            if (!child.IsDestroyed) CopyObject(child.gameObject, go, map, pairs);
        }
        return go;
    }

    private static void CopyMembers(object from, object to, Dictionary<Object, Object> map)
    {
        foreach (SerializedMember m in SerializedMembers.For(from.GetType()))
        {
            // Caught per member, so one failure does not stop the remaining members.
            try
            {
                m.Set(to, Copy(m.Get(from), map, 0));
            }
            catch (Exception e)
            {
                Debug.LogWarning($"Instantiate: the field {m.Name} of {from.GetType().Name} was not copied: {(e.InnerException ?? e).Message}");
            }
        }
    }

    /// <summary>A deep copy of a saved value; engine objects of the copied tree become their copies.</summary>
    public static object? Copy(object? value, Dictionary<Object, Object> map, int depth)
    {
        if (value == null) return null;
        // Objects outside the copied tree are not in the map and stay shared with the source.
        if (value is Object o) return map.TryGetValue(o, out Object? copy) ? copy : o;
        Type t = value.GetType();
        if (t.IsPrimitive || t.IsEnum || value is string || SerializedMembers.IsEngineValue(t)) return value;
        if (depth >= MaxDepth) return null;
        if (value is Array array)
        {
            Type element = t.GetElementType()!;
            Array result = Array.CreateInstance(element, array.Length);
            for (int i = 0; i < array.Length; i++) result.SetValue(Copy(array.GetValue(i), map, depth + 1), i);
            return result;
        }
        if (value is IList list && SerializedMembers.ElementType(t) != null)
        {
            var result = (IList)Activator.CreateInstance(t)!;
            foreach (object? item in list) result.Add(Copy(item, map, depth + 1));
            return result;
        }
        if (SerializedMembers.IsSerializableRecord(t))
        {
            // A struct stays boxed here, so each Set changes the same instance.
            object result = Activator.CreateInstance(t, nonPublic: true)!;
            foreach (SerializedMember m in SerializedMembers.For(t)) m.Set(result, Copy(m.Get(value), map, depth + 1));
            return result;
        }
        // Other structs are taken whole, sharing any references inside; other classes become null.
        return t.IsValueType ? value : null;
    }
}
