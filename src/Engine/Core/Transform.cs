using System.Collections;

namespace Engine;

/// <summary>
/// Placement of a game object: local position, rotation and scale relative to the parent, and the ordered list of
/// children. World values are computed through the parents: world = parent.localToWorld × TRS(local). They are
/// cached: a change of placement or parent marks the transform and everything under it stale, and the next read of
/// a world value recomputes what is stale from the nearest fresh ancestor down.
/// <see cref="lossyScale"/> multiplies the local scales up the chain (exact without rotated non-uniform scale).
/// Directions (<see cref="TransformDirection"/>, <see cref="forward"/>...) ignore scale; vectors
/// (<see cref="TransformVector"/>) and points do not. Enumerating a transform gives its children (a snapshot).
/// Failures (a bad child index, a parent loop) are logged and leave things as they were.
/// </summary>
public class Transform : Component, IEnumerable
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.identity;
    private Vector3 _localScale = Vector3.one;

    // The cached world values, valid while _worldStale is clear. A stale transform has only stale descendants, so
    // marking stops at the first one already stale.
    private bool _worldStale = true;
    private bool _inverseStale = true;
    private Matrix4x4 _localToWorld;
    private Matrix4x4 _worldToLocal;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation;
    private Vector3 _lossyScale;
    private int _version;
    private TransformWatcher? _watchers;

    internal Transform()
    {
    }

    /// <summary>Set by every change of placement or parent; cleared only by whoever reads it.</summary>
    public bool hasChanged { get; set; }

    /// <summary>
    /// Changes whenever the world placement may have changed (this transform's or an ancestor's placement, or the
    /// parent): a reader that keeps something derived from the world values compares it with the value it saw.
    /// </summary>
    internal int WorldVersion => _version;

    /// <summary>Records a change of this transform's placement: it and its tree are stale.</summary>
    protected void MarkChanged()
    {
        hasChanged = true;
        MarkWorldStale();
    }

    /// <summary>Marks the world values of this transform and of every descendant stale.</summary>
    internal void MarkWorldStale()
    {
        _version++;
        if (_worldStale) return;
        _worldStale = true;
        _inverseStale = true;
        for (TransformWatcher? w = _watchers; w != null; w = w.NextWatcher) w.WorldChanged();
        List<Transform> children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkWorldStale();
    }

    /// <summary>Tells <paramref name="w"/> of this transform's world changes from now on (it is told once at once, as
    /// the values it holds are not yet from this transform).</summary>
    internal void AddWatcher(TransformWatcher w)
    {
        w.Watched?.RemoveWatcher(w);
        w.Watched = this;
        w.NextWatcher = _watchers;
        _watchers = w;
        w.WorldChanged();
    }

    internal void RemoveWatcher(TransformWatcher w)
    {
        if (!ReferenceEquals(w.Watched, this)) return;
        if (ReferenceEquals(_watchers, w))
        {
            _watchers = w.NextWatcher;
        }
        else
        {
            TransformWatcher? prev = _watchers;
            while (prev != null && !ReferenceEquals(prev.NextWatcher, w)) prev = prev.NextWatcher;
            if (prev != null) prev.NextWatcher = w.NextWatcher;
        }
        w.NextWatcher = null;
        w.Watched = null;
    }

    /// <summary>Makes this transform a child of <paramref name="p"/> as it is made (no placement is kept).</summary>
    internal void AttachWhileMaking(Transform p)
    {
        _parent = p;
        p._children.Add(this);
        MarkWorldStale();
    }

    /// <summary>Takes this transform out of its parent's children (it becomes parentless).</summary>
    internal void DetachFromParent()
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent = null;
        MarkWorldStale();
    }

    private void UpdateWorld()
    {
        Vector3 lp = localPosition;
        Matrix4x4 local = Matrix4x4.TRS(lp, _localRotation, _localScale);
        Transform? p = _parent;
        if (p == null)
        {
            _localToWorld = local;
            _worldPosition = lp;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            if (p._worldStale) p.UpdateWorld();
            _localToWorld = p._localToWorld * local;
            _worldPosition = p._localToWorld.MultiplyPoint3x4(lp);
            _worldRotation = p._worldRotation * _localRotation;
            _lossyScale = Vector3.Scale(_localScale, p._lossyScale);
        }
        _worldStale = false;
        _inverseStale = true;
    }

    [SerializeProperty]
    public virtual Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkChanged();
        }
    }

    [SerializeProperty]
    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkChanged();
        }
    }

    [SerializeProperty]
    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkChanged();
        }
    }

    /// <summary>Local Euler angles in degrees, read back in [0, 360).</summary>
    public Vector3 localEulerAngles
    {
        get => _localRotation.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get
        {
            if (_worldStale) UpdateWorld();
            return _worldPosition;
        }
        set => localPosition = _parent == null ? value : _parent.worldToLocalMatrix.MultiplyPoint3x4(value);
    }

    public Quaternion rotation
    {
        get
        {
            if (_worldStale) UpdateWorld();
            return _worldRotation;
        }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    /// <summary>World Euler angles in degrees, read back in [0, 360).</summary>
    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    public Vector3 lossyScale
    {
        get
        {
            if (_worldStale) UpdateWorld();
            return _lossyScale;
        }
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldStale) UpdateWorld();
            return _localToWorld;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            if (_worldStale) UpdateWorld();
            if (_inverseStale)
            {
                _worldToLocal = _localToWorld.inverse;
                _inverseStale = false;
            }
            return _worldToLocal;
        }
    }

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    public Vector3 right
    {
        get => rotation * Vector3.right;
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        this.localPosition = localPosition;
        this.localRotation = localRotation;
    }

    public Vector3 TransformPoint(Vector3 point) => localToWorldMatrix.MultiplyPoint3x4(point);
    public Vector3 TransformPoint(float x, float y, float z) => TransformPoint(new Vector3(x, y, z));
    public Vector3 TransformDirection(Vector3 direction) => rotation * direction;
    public Vector3 TransformDirection(float x, float y, float z) => TransformDirection(new Vector3(x, y, z));
    public Vector3 TransformVector(Vector3 vector) => localToWorldMatrix.MultiplyVector(vector);
    public Vector3 InverseTransformPoint(Vector3 point) => worldToLocalMatrix.MultiplyPoint3x4(point);
    public Vector3 InverseTransformPoint(float x, float y, float z) => InverseTransformPoint(new Vector3(x, y, z));
    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(rotation) * direction;
    public Vector3 InverseTransformDirection(float x, float y, float z) => InverseTransformDirection(new Vector3(x, y, z));
    public Vector3 InverseTransformVector(Vector3 vector) => worldToLocalMatrix.MultiplyVector(vector);

    // ---- hierarchy ----

    /// <summary>Setting the parent keeps the world placement (as <c>SetParent(value, true)</c>).</summary>
    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => _children.Count;

    public void SetParent(Transform? p) => SetParent(p, true);

    /// <summary>
    /// Moves this transform under <paramref name="p"/> (null: a root of its scene) as the last child. With
    /// <paramref name="worldPositionStays"/> the world position, rotation and scale are kept (local values change);
    /// without, the local values are kept. A parent that is this transform or one of its descendants is refused.
    /// Behaviours in the tree get OnEnable / OnDisable when the move changes whether they are active.
    /// </summary>
    public void SetParent(Transform? p, bool worldPositionStays)
    {
        if (IsDestroyed) return;
        if (p is not null && p.IsDestroyed)
        {
            Debug.LogError($"SetParent: the new parent of '{name}' has been destroyed.");
            return;
        }
        if (ReferenceEquals(p, _parent)) return;
        if (p != null && p.IsChildOf(this))
        {
            Debug.LogError($"SetParent: '{p.name}' cannot become the parent of '{name}', it is inside its tree.");
            return;
        }
        Vector3 wp = position;
        Quaternion wr = rotation;
        Vector3 ws = lossyScale;

        GameObject oldRoot = root.gameObject;
        SceneData? oldScene = oldRoot._scene;
        bool oldTemplate = oldRoot._isTemplate;
        if (_parent != null) _parent._children.Remove(this);
        else oldScene?.RemoveRoot(gameObject);

        _parent = p;
        MarkWorldStale();
        if (p != null)
        {
            p._children.Add(this);
            gameObject._scene = null;
        }
        else
        {
            SceneData? scene = oldScene ?? (oldTemplate ? null : SceneManager.ActiveSceneData);
            if (scene != null) scene.AddRoot(gameObject);
            else gameObject._isTemplate = oldTemplate;
        }

        if (worldPositionStays)
        {
            position = wp;
            rotation = wr;
            Vector3 ps = p == null ? Vector3.one : p.lossyScale;
            localScale = new Vector3(Divide(ws.x, ps.x), Divide(ws.y, ps.y), Divide(ws.z, ps.z));
        }
        MarkChanged();
        OnParentChanged();
        Lifecycle.RefreshTree(gameObject);
    }

    private static float Divide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Called after the parent changed (a rect transform keeps its rectangle data).</summary>
    internal virtual void OnParentChanged()
    {
    }

    public Transform GetChild(int index)
    {
        if (index < 0 || index >= _children.Count)
        {
            Debug.LogError($"Transform child out of bounds: {index} of {_children.Count} under '{name}'.");
            return null!;
        }
        return _children[index];
    }

    /// <summary>The index among the parent's children (or among the scene's roots).</summary>
    public int GetSiblingIndex()
    {
        if (_parent != null) return _parent._children.IndexOf(this);
        SceneData? scene = gameObject._scene;
        return scene == null ? 0 : scene.Roots.IndexOf(gameObject);
    }

    /// <summary>Moves this transform to the index among its siblings (clamped to the valid range).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent != null)
        {
            List<Transform> list = _parent._children;
            list.Remove(this);
            list.Insert(System.Math.Clamp(index, 0, list.Count), this);
        }
        else if (gameObject._scene != null)
        {
            List<GameObject> list = gameObject._scene.Roots;
            list.Remove(gameObject);
            list.Insert(System.Math.Clamp(index, 0, list.Count), gameObject);
        }
        hasChanged = true;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// The descendant at a relative path of child names ("a/b": the child a, then its child b), inactive ones
    /// included; null when a step has no such child. An empty path gives this transform.
    /// </summary>
    public Transform? Find(string path)
    {
        if (path == null) return null;
        Transform? t = this;
        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (Transform child in t._children)
            {
                if (child.gameObject.name == part && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    public Transform? FindChild(string path) => Find(path);

    /// <summary>True when <paramref name="p"/> is this transform or one of its ancestors.</summary>
    public bool IsChildOf(Transform? p)
    {
        if (p is null) return false;
        for (Transform? t = this; t != null; t = t._parent)
            if (ReferenceEquals(t, p)) return true;
        return false;
    }

    /// <summary>Makes every child a root, keeping its world placement.</summary>
    public void DetachChildren()
    {
        foreach (Transform child in _children.ToArray()) child.SetParent(null, true);
    }

    public IEnumerator GetEnumerator() => _children.ToArray().GetEnumerator();

    // ---- moving and turning ----

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.World) position += translation;
        else position += TransformDirection(translation);
    }

    public void Translate(float x, float y, float z, Space relativeTo = Space.Self) => Translate(new Vector3(x, y, z), relativeTo);

    public void Translate(Vector3 translation, Transform? relativeTo)
    {
        if (relativeTo != null) position += relativeTo.TransformDirection(translation);
        else position += translation;
    }

    /// <summary>Turns by Euler angles (z, then x, then y) about the object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = _localRotation * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    /// <summary>Turns about a world axis through a world point, moving and rotating the object.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    /// <summary>Turns the object so that its forward points at the target, its up towards <paramref name="worldUp"/>.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 dir = worldPosition - position;
        if (dir.sqrMagnitude < 1e-12f) return;
        rotation = Quaternion.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);

    /// <summary>Takes the place of <paramref name="old"/> (same object): placement, parent slot and children.</summary>
    internal virtual void TakeOver(Transform old)
    {
        _parent = old._parent;
        if (_parent != null)
        {
            int i = _parent._children.IndexOf(old);
            if (i >= 0) _parent._children[i] = this;
        }
        foreach (Transform child in old._children)
        {
            child._parent = this;
            _children.Add(child);
            child.MarkWorldStale();
        }
        old._children.Clear();
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        localPosition = old.localPosition;
        MarkChanged();
        // The watchers of the replaced transform watch this one now.
        _watchers = old._watchers;
        old._watchers = null;
        for (TransformWatcher? w = _watchers; w != null; w = w.NextWatcher)
        {
            w.Watched = this;
            w.WorldChanged();
        }
    }
}
