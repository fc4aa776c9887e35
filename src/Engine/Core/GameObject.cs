namespace Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active flag and an ordered list of components, the first of
/// which is always its <see cref="Transform"/> (or <see cref="RectTransform"/>). A new game object is a root of
/// the active scene.
/// <para>
/// Messages (<see cref="SendMessage(string, object?, SendMessageOptions)"/>) call the named method, of any access
/// level, on every component of the object — disabled components included, but nothing on an inactive object.
/// </para>
/// </summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> _components = new();
    internal string _tag = TagManager.Untagged;
    internal int _layer;
    private bool _activeSelf = true;

    /// <summary>The scene of a root object; templates and non-roots keep null here.</summary>
    internal SceneData? _scene;

    /// <summary>Set on the root of a template or of a tree being built: the tree counts as inactive.</summary>
    internal bool _isTemplate;

    public GameObject() : this("New Game Object")
    {
    }

    public GameObject(string name) : this(name, typeof(Transform), SceneManager.ActiveSceneData, false)
    {
    }

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (Type t in components) AddComponent(t);
    }

    internal GameObject(string name, Type transformType, SceneData? scene, bool template)
    {
        this.name = name;
        _isTemplate = template;
        var t = (Transform)Activator.CreateInstance(transformType, nonPublic: true)!;
        t._engineGameObject = this;
        _components.Add(t);
        if (scene != null) scene.AddRoot(this);
        else _scene = null;
    }

    public Transform transform => (Transform)_components[0];

    public GameObject gameObject => this;

    public string tag
    {
        get => _tag;
        set
        {
            if (!TagManager.IsTagDefined(value))
            {
                Debug.LogError($"Tag: {value} is not defined.");
                return;
            }
            _tag = value;
        }
    }

    public bool CompareTag(string tag)
    {
        if (!TagManager.IsTagDefined(tag))
        {
            Debug.LogError($"Tag: {tag} is not defined.");
            return false;
        }
        return _tag == tag;
    }

    /// <summary>The layer index, 0 to 31.</summary>
    public int layer
    {
        get => _layer;
        set
        {
            if (value < 0 || value > 31)
            {
                Debug.LogError("A game object can only be in one layer. The layer needs to be in the range [0...31]");
                return;
            }
            _layer = value;
        }
    }

    public bool activeSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active (and the tree is not a template).</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (GameObject? go = this; go != null; go = go.transform._parent?._engineGameObject)
            {
                if (!go._activeSelf || go._isTemplate) return false;
            }
            return !IsDestroyed;
        }
    }

    /// <summary>The scene the object's tree belongs to (invalid for templates).</summary>
    public Scene scene
    {
        get
        {
            SceneData? data = transform.root.gameObject._scene;
            return data == null ? default : new Scene(data);
        }
    }

    /// <summary>Activates or deactivates the object; its tree's behaviours get OnEnable / OnDisable as that changes.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        Lifecycle.RefreshTree(this);
    }

    internal void SetActiveWithoutNotify(bool value) => _activeSelf = value;

    // ---- components ----

    /// <summary>
    /// Adds a component and, when the object is active, wakes it at once (Awake, then OnEnable). Components named
    /// by <see cref="RequireComponentAttribute"/> are added first when missing. Adding a RectTransform replaces the
    /// plain Transform (placement, parent and children kept). Gives null, with an error logged, for a destroyed
    /// object or a type that is not a concrete component.
    /// </summary>
    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type componentType)
    {
        if (IsDestroyed)
        {
            Debug.LogError("AddComponent on a destroyed game object.");
            return null!;
        }
        if (componentType == null || !typeof(Component).IsAssignableFrom(componentType) || componentType.IsAbstract ||
            componentType.ContainsGenericParameters)
        {
            Debug.LogError($"AddComponent: '{componentType}' is not a component type that can be added.");
            return null!;
        }
        if (typeof(Transform).IsAssignableFrom(componentType)) return AddTransform(componentType);
        AddRequired(componentType);
        Component c;
        try
        {
            c = (Component)Activator.CreateInstance(componentType, nonPublic: true)!;
        }
        catch (Exception e)
        {
            Debug.LogError($"AddComponent: cannot create {componentType.Name}: {(e.InnerException ?? e).Message}");
            return null!;
        }
        AttachWithoutLifecycle(c);
        Lifecycle.Refresh(c);
        return c;
    }

    /// <summary>Attaches a new component without waking it (scene building and copying wake the tree afterwards).</summary>
    internal void AttachWithoutLifecycle(Component c)
    {
        c._engineGameObject = this;
        _components.Add(c);
        if (c is ScriptBehaviour sb) Runtime.Register(sb);
    }

    internal Component AddComponentWithoutLifecycle(Type componentType)
    {
        if (typeof(Transform).IsAssignableFrom(componentType)) return AddTransform(componentType);
        var c = (Component)Activator.CreateInstance(componentType, nonPublic: true)!;
        AttachWithoutLifecycle(c);
        return c;
    }

    private void AddRequired(Type componentType)
    {
        foreach (object a in componentType.GetCustomAttributes(typeof(RequireComponentAttribute), true))
        {
            var r = (RequireComponentAttribute)a;
            foreach (Type? t in new[] { r.m_Type0, r.m_Type1, r.m_Type2 })
                if (t != null && GetComponent(t) == null) AddComponent(t);
        }
    }

    private Component AddTransform(Type type)
    {
        Transform current = transform;
        if (type.IsInstanceOfType(current)) return current;
        if (!current.GetType().IsAssignableFrom(type))
        {
            Debug.LogError($"AddComponent: {name} already has a {current.GetType().Name}.");
            return current;
        }
        var replacement = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        replacement._engineGameObject = this;
        replacement.TakeOver(current);
        _components[0] = replacement;
        current.IsDestroyed = true;
        return replacement;
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    public T? GetComponent<T>()
    {
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return default;
    }

    public Component? GetComponent(Type type)
    {
        foreach (Component c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    /// <summary>The first component whose class has this short or full name (base classes count too).</summary>
    public Component? GetComponent(string type)
    {
        foreach (Component c in _components)
        {
            if (c.IsDestroyed) continue;
            for (Type? t = c.GetType(); t != null && t != typeof(Object); t = t.BaseType)
                if (t.Name == type || t.FullName == type) return c;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component)
    {
        T? found = GetComponent<T>();
        component = found!;
        return found != null;
    }

    public T[] GetComponents<T>()
    {
        int n = 0;
        foreach (Component c in _components)
            if (c is T && !c.IsDestroyed) n++;
        if (n == 0) return Array.Empty<T>();
        var result = new T[n];
        n = 0;
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) result[n++] = t;
        return result;
    }

    public void GetComponents<T>(List<T> results)
    {
        results.Clear();
        foreach (Component c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    public Component[] GetComponents(Type type) =>
        _components.Where(c => type.IsInstanceOfType(c) && !c.IsDestroyed).ToArray();

    /// <summary>The first component of the type on this object or its descendants (depth first), active ones unless asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
    {
        if (!StartsWalk(includeInactive)) return default;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive)
    {
        T? found = go.GetComponent<T>();
        if (found != null) return found;
        List<Transform> children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].gameObject;
            if (!child.EnteredByWalk(includeInactive)) continue;
            found = FindInChildren<T>(child, includeInactive);
            if (found != null) return found;
        }
        return default;
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        foreach (GameObject go in Descendants(includeInactive))
        {
            Component? c = go.GetComponent(type);
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
    {
        var list = new List<T>();
        GetComponentsInChildren(includeInactive, list);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results)
    {
        results.Clear();
        if (!StartsWalk(includeInactive)) return;
        CollectInChildren(this, includeInactive, results);
    }

    // Depth first, a parent before its children, as Descendants walks (without its iterator and stack).
    private static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> results)
    {
        foreach (Component c in go._components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        List<Transform> children = go.transform._children;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].gameObject;
            if (!child.EnteredByWalk(includeInactive)) continue;
            CollectInChildren(child, includeInactive, results);
        }
    }

    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false)
    {
        var list = new List<Component>();
        foreach (GameObject go in Descendants(includeInactive))
            list.AddRange(go.GetComponents(type));
        return list.ToArray();
    }

    /// <summary>The first component of the type on this object or its ancestors, active ones unless asked.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
    {
        foreach (GameObject go in Ancestors(includeInactive))
        {
            T? c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return default;
    }

    public Component? GetComponentInParent(Type type, bool includeInactive = false)
    {
        foreach (GameObject go in Ancestors(includeInactive))
        {
            Component? c = go.GetComponent(type);
            if (c != null) return c;
        }
        return null;
    }

    public T[] GetComponentsInParent<T>(bool includeInactive = false)
    {
        var list = new List<T>();
        foreach (GameObject go in Ancestors(includeInactive))
            foreach (Component c in go._components)
                if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    // Whether a walk down the hierarchy from this object takes place: a live one, active in the hierarchy unless
    // inactive ones are asked for.
    private bool StartsWalk(bool includeInactive) => !IsDestroyed && (includeInactive || activeInHierarchy);

    // Whether a walk goes on into this child of an object it reached: a live one, active itself unless asked.
    private bool EnteredByWalk(bool includeInactive) => !IsDestroyed && (includeInactive || _activeSelf);

    /// <summary>This object and its descendants in depth-first order; inactive subtrees skipped unless asked.</summary>
    internal IEnumerable<GameObject> Descendants(bool includeInactive)
    {
        if (!StartsWalk(includeInactive)) yield break;
        var stack = new Stack<GameObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            GameObject go = stack.Pop();
            yield return go;
            List<Transform> children = go.transform._children;
            for (int i = children.Count - 1; i >= 0; i--)
            {
                GameObject child = children[i].gameObject;
                if (!child.EnteredByWalk(includeInactive)) continue;
                stack.Push(child);
            }
        }
    }

    private IEnumerable<GameObject> Ancestors(bool includeInactive)
    {
        for (Transform? t = transform; t != null; t = t._parent)
        {
            GameObject go = t.gameObject;
            if (includeInactive || go.activeInHierarchy) yield return go;
        }
    }

    // ---- messages ----

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> on every component of this object (see
    /// <see cref="MessageMethods.FindReceiver"/> for how the argument is matched). Nothing happens on an inactive
    /// object. With <see cref="SendMessageOptions.RequireReceiver"/> an error is logged when no component has the
    /// method. An exception thrown by a receiver is logged.
    /// </summary>
    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = Deliver(methodName, value);
        if (!received && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver!");
    }

    public void SendMessage(string methodName, SendMessageOptions options) => SendMessage(methodName, null, options);

    /// <summary>Sends the message to this object and every ancestor.</summary>
    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = false;
        foreach (GameObject go in Ancestors(false).ToArray()) received |= go.Deliver(methodName, value);
        if (!received && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"SendMessage {methodName} has no receiver!");
    }

    /// <summary>Sends the message to this object and every active descendant.</summary>
    public void BroadcastMessage(string methodName, object? parameter = null, SendMessageOptions options = SendMessageOptions.RequireReceiver)
    {
        bool received = false;
        foreach (GameObject go in Descendants(false).ToArray()) received |= go.Deliver(methodName, parameter);
        if (!received && options == SendMessageOptions.RequireReceiver)
            Debug.LogError($"BroadcastMessage {methodName} has no receiver!");
    }

    public void BroadcastMessage(string methodName, SendMessageOptions options) => BroadcastMessage(methodName, null, options);

    private bool Deliver(string methodName, object? value)
    {
        if (IsDestroyed || !activeInHierarchy) return false;
        bool received = false;
        foreach (Component c in _components.ToArray())
        {
            if (c.IsDestroyed) continue;
            System.Reflection.MethodInfo? m = MessageMethods.FindReceiver(c.GetType(), methodName, value);
            if (m == null) continue;
            received = true;
            try
            {
                ScriptCallbacks.Invoke(m, c, MessageMethods.Arguments(m, value));
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        return received;
    }

    // ---- finding ----

    /// <summary>
    /// The first active object with this name in the loaded scenes. A name with '/' is a path of names from parent to
    /// child ("a/b/c" matches c under b under a anywhere; "/a/b" requires a to be a root).
    /// </summary>
    public static GameObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        bool rooted = name.StartsWith('/');
        string[] parts = name.Trim('/').Split('/');
        foreach (GameObject go in SceneManager.AllObjects(false))
        {
            if (go.name != parts[^1]) continue;
            Transform? t = go.transform;
            bool ok = true;
            for (int i = parts.Length - 2; i >= 0; i--)
            {
                t = t._parent;
                if (t == null || t.gameObject.name != parts[i])
                {
                    ok = false;
                    break;
                }
            }
            if (ok && rooted && t!._parent != null) ok = false;
            if (ok) return go;
        }
        return null;
    }

    /// <summary>The first active object with the tag; an undefined tag logs an error and gives null.</summary>
    public static GameObject? FindWithTag(string tag) => FindGameObjectWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag)
    {
        if (!TagManager.IsTagDefined(tag))
        {
            Debug.LogError($"Tag: {tag} is not defined.");
            return null;
        }
        return SceneManager.AllObjects(false).FirstOrDefault(go => go._tag == tag);
    }

    /// <summary>Every active object with the tag, in tree order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        if (!TagManager.IsTagDefined(tag))
        {
            Debug.LogError($"Tag: {tag} is not defined.");
            return Array.Empty<GameObject>();
        }
        return SceneManager.AllObjects(false).Where(go => go._tag == tag).ToArray();
    }
}
