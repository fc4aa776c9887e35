namespace Engine;

/// <summary>
/// Base of every engine object: scene objects, components and assets.
/// <para>
/// A destroyed object compares equal to null through == and != and converts to false, as engine scripts expect;
/// <see cref="IsDestroyed"/> and <see cref="IsAlive"/> say so explicitly (script bindings use them to report a
/// destroyed receiver). Note that the C# operators <c>?.</c>, <c>??</c> and <c>is null</c> look only at the
/// reference and do not see a destroyed object as null.
/// </para>
/// <para>
/// <see cref="Destroy(Object?, float)"/> takes effect at the end of the frame (after the end-of-frame routines);
/// until then the object is alive. <see cref="DestroyImmediate"/> takes effect at once. Destroying a scene object
/// calls OnDisable (when enabled) and then OnDestroy (when it had woken) on each of its behaviours, parent before
/// children, and then marks the whole tree destroyed.
/// </para>
/// </summary>
public class Object
{
    private static int s_nextId;

    private int _instanceId = Interlocked.Increment(ref s_nextId);
    private string _name = "";

    public virtual string name
    {
        get => _name;
        set => _name = value ?? "";
    }

    public HideFlags hideFlags { get; set; }

    /// <summary>True once the object has been destroyed (immediately or at the end of its frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public int GetInstanceID() => _instanceId;

    /// <summary>True when <paramref name="obj"/> is a live object (not null and not destroyed).</summary>
    public static bool IsAlive(Object? obj) => obj is not null && !obj.IsDestroyed;

    public override string ToString() => name;

    // ---- equality: a destroyed object equals null ----

    public static bool operator ==(Object? a, Object? b)
    {
        bool aNull = a is null || a.IsDestroyed;
        bool bNull = b is null || b.IsDestroyed;
        if (a is null || b is null) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public static implicit operator bool(Object? obj) => IsAlive(obj);

    /// <summary>Reference equality, except that a destroyed object also equals null.</summary>
    public override bool Equals(object? other)
    {
        if (other is null) return IsDestroyed;
        return ReferenceEquals(this, other);
    }

    public override int GetHashCode() => _instanceId;

    // ---- life ----

    /// <summary>
    /// Destroys a scene object, a component or an asset at the end of the current frame, or, with a delay, at the end
    /// of the first frame whose scaled time reaches now + <paramref name="t"/>. Null or already destroyed objects
    /// are ignored; a transform cannot be destroyed on its own (destroy its game object).
    /// </summary>
    public static void Destroy(Object? obj, float t = 0f)
    {
        if (!IsAlive(obj)) return;
        if (t > 0f) Runtime.DestroyLater(obj!, t);
        else Runtime.DestroyAtEndOfFrame(obj!);
    }

    /// <summary>Destroys the object now, with the same callbacks as <see cref="Destroy(Object?, float)"/>.</summary>
    public static void DestroyImmediate(Object? obj, bool allowDestroyingAssets = false)
    {
        if (!IsAlive(obj)) return;
        Runtime.DestroyNow(obj!);
    }

    /// <summary>
    /// Keeps the tree the object belongs to (from its root down) alive across single-mode scene loads, by moving
    /// the root into a scene of its own. Templates are not moved.
    /// </summary>
    public static void DontDestroyOnLoad(Object? target)
    {
        GameObject? go = target switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => null,
        };
        if (!IsAlive(go)) return;
        SceneManager.MoveToDontDestroyOnLoad(go!.transform.root.gameObject);
    }

    /// <summary>
    /// Called once when the object is destroyed, after the scene callbacks; assets release their data here.
    /// </summary>
    protected internal virtual void ReleaseResources()
    {
    }

    /// <summary>
    /// The copy that <see cref="Instantiate(Object)"/> makes of an object that is neither a game object nor a
    /// component (an asset): a shallow copy with a new identity. Assets with inner state override it.
    /// </summary>
    protected internal virtual Object CreateCopy()
    {
        var copy = (Object)MemberwiseClone();
        copy._instanceId = Interlocked.Increment(ref s_nextId);
        copy.IsDestroyed = false;
        return copy;
    }

    // ---- copies ----

    /// <summary>
    /// Copies an object. A game object (or the game object of a component) is copied with its whole tree: every
    /// object, every component and the serialized fields of each (public fields and fields marked
    /// <see cref="SerializeFieldAttribute"/>, lists and serializable classes deep-copied); references to objects
    /// inside the copied tree point at the copies, references outside stay. The copy's root is named after the
    /// original with "(Clone)", becomes a root of the active scene at the original's world placement, and wakes
    /// (Awake, OnEnable, once all fields are in place) before this returns.
    /// For a component the matching component of the copy is returned. An asset is copied by
    /// <see cref="CreateCopy"/>. A null or destroyed original logs an error and gives null.
    /// </summary>
    public static Object Instantiate(Object original) => ObjectCloner.Instantiate(original, null, false, null, null)!;

    public static T Instantiate<T>(T original) where T : Object =>
        (T)ObjectCloner.Instantiate(original, null, false, null, null)!;

    /// <summary>Copies under <paramref name="parent"/>, keeping the original's local placement.</summary>
    public static T Instantiate<T>(T original, Transform? parent) where T : Object =>
        (T)ObjectCloner.Instantiate(original, parent, false, null, null)!;

    /// <summary>
    /// Copies under <paramref name="parent"/>; with <paramref name="worldPositionStays"/> the copy keeps the
    /// original's world placement, otherwise its local placement.
    /// </summary>
    public static T Instantiate<T>(T original, Transform? parent, bool worldPositionStays) where T : Object =>
        (T)ObjectCloner.Instantiate(original, parent, worldPositionStays, null, null)!;

    /// <summary>Copies at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object =>
        (T)ObjectCloner.Instantiate(original, null, false, position, rotation)!;

    /// <summary>Copies under <paramref name="parent"/> at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : Object =>
        (T)ObjectCloner.Instantiate(original, parent, false, position, rotation)!;

    // ---- queries ----

    /// <summary>The first component (or game object) of the type on an active object of the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : Object =>
        (T?)SceneManager.FindObjects(typeof(T), includeInactive, firstOnly: true).FirstOrDefault();

    public static Object? FindObjectOfType(Type type, bool includeInactive = false) =>
        SceneManager.FindObjects(type, includeInactive, firstOnly: true).FirstOrDefault();

    /// <summary>All components (or game objects) of the type on active objects of the loaded scenes, in tree order.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : Object =>
        SceneManager.FindObjects(typeof(T), includeInactive, firstOnly: false).Cast<T>().ToArray();

    public static Object[] FindObjectsOfType(Type type, bool includeInactive = false) =>
        SceneManager.FindObjects(type, includeInactive, firstOnly: false).ToArray();
}
