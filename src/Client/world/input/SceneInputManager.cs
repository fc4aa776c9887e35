using Engine;

namespace Client;

/// <summary>
/// The input hub of a map scene. Every frame it reads up to four touches: a touch that begins over the UI is
/// left to the UI; the others feed the swipe recogniser, and a release that is no swipe becomes a ray cast from
/// the main camera, whose nearest registered object on the layer of highest priority gets its click with the
/// world point. It also runs an idle timer that calls the scripts when neither a key nor the hero has moved for
/// a while. The newest hub made is the process-wide <see cref="Instance"/>.
/// </summary>
public class SceneInputManager : ScriptBehaviour
{
    private const float RayLength = 100000f;
    private const float HeroStepLimit = 5f;

    private static SceneInputManager? m_instance;

    private Dictionary<GameObject, Action<Vector3>?> _triggerMap = new();
    private Dictionary<string, int> _layerMaskMap = new();
    private int _layerMask;
    private CustomComparer _comparer = new();
    private FingerGestureCore _fingerGesture = new();
    private bool[] _isClickUI = new bool[5];
    private bool _enabledTimer;
    private float _noInputDuration = 60f;
    private float _currentTime;
    private Action? _noInputCallBack;
    private Transform? _heroTransform;
    private Vector3 _lastHeroPosition;

    static SceneInputManager() => Runtime.Resetting += () => m_instance = null;

    /// <summary>The registered hub, or null before one is made (a destroyed one reads as null).</summary>
    public static SceneInputManager? Instance => Engine.Object.IsAlive(m_instance) ? m_instance : null;

    /// <summary>The bit mask of the layers that scene clicks see.</summary>
    internal int LayerMaskValue => _layerMask;

    private void Awake()
    {
        m_instance = this;
        AddLayerMask("Default", 0);
    }

    /// <summary>Adds a layer with its priority; a name already present keeps its first priority. A name that is no
    /// layer is kept for its priority but adds nothing to the mask (with a warning).</summary>
    public void AddLayerMask(string layerMask, int sort)
    {
        if (layerMask == null || _layerMaskMap.ContainsKey(layerMask)) return;
        if (LayerMask.NameToLayer(layerMask) < 0)
            Debug.LogWarning($"SceneInputManager: \"{layerMask}\" is no layer; scene clicks will not see it.");
        _layerMaskMap.Add(layerMask, sort);
        CalcLayerMask();
    }

    public void RemoveLayerMask(string layerMask)
    {
        if (layerMask != null && _layerMaskMap.Remove(layerMask)) CalcLayerMask();
    }

    public void SetLayerMaskSort(string layerMask, int sort)
    {
        if (layerMask != null && _layerMaskMap.ContainsKey(layerMask)) _layerMaskMap[layerMask] = sort;
    }

    /// <summary>The priority of a layer; 0 when it is not registered.</summary>
    public int GetLayerMaskSort(string layerMask) =>
        layerMask != null && _layerMaskMap.TryGetValue(layerMask, out int sort) ? sort : 0;

    /// <summary>Registers a click target; an object already registered keeps its first action.</summary>
    public void AddTiggerObj(GameObject obj, Action<Vector3>? action)
    {
        if (!Engine.Object.IsAlive(obj)) return;
        PruneDestroyed();
        _triggerMap.TryAdd(obj, action);
    }

    public void RemoveTiggerObj(GameObject obj)
    {
        if (obj is not null) _triggerMap.Remove(obj);
    }

    /// <summary>How many click targets are registered (destroyed ones are dropped at the next registration or click).</summary>
    internal int TriggerCount => _triggerMap.Count;

    public void SetMoveUpCallBack(FingerGestureCore.GestureCallBack? callback) => _fingerGesture.SetMoveUpCallBack(callback);

    public void SetMoveDownCallBack(FingerGestureCore.GestureCallBack? callback) => _fingerGesture.SetMoveDownCallBack(callback);

    public void SetMoveLeftCallBack(FingerGestureCore.GestureCallBack? callback) => _fingerGesture.SetMoveLeftCallBack(callback);

    public void SetMoveRightCallBack(FingerGestureCore.GestureCallBack? callback) => _fingerGesture.SetMoveRightCallBack(callback);

    public void SetNoInputCallBack(Action? callBack) => _noInputCallBack = callBack;

    /// <summary>Starts the idle count from 0 and switches the timer on or off.</summary>
    public void EnableNoInputTimer(bool enabled)
    {
        _currentTime = 0f;
        _enabledTimer = enabled;
    }

    public void SetNoInputDuration(float time) => _noInputDuration = time;

    public void SetHeroTransform(Transform? trans) => _heroTransform = trans;

    /// <summary>Takes the UI test again for every finger now down (after the UI under it changed).</summary>
    public void ClearClickUIStatus()
    {
        int count = Input.touchCount;
        if (count < 1 || count > 4) return;
        for (int i = 0; i < count; i++)
        {
            Touch t = Input.GetTouch(i);
            if (t.fingerId is >= 0 and <= 4) _isClickUI[t.fingerId] = IsPointerOverUIObject(t.position);
        }
    }

    private void Update()
    {
        UpdateIdleTimer();
        int count = Input.touchCount;
        if (count < 1 || count > 4) return;
        for (int i = 0; i < count; i++)
        {
            Touch t = Input.GetTouch(i);
            int id = t.fingerId;
            if (id < 0 || id > 4) continue;
            Vector3 position = t.position;
            if (t.phase == TouchPhase.Began)
            {
                _isClickUI[id] = IsPointerOverUIObject(position);
                if (!_isClickUI[id]) _fingerGesture.PointerDown(position);
            }
            else if (t.phase == TouchPhase.Ended)
            {
                if (!_fingerGesture.PointerUp(position) && !_isClickUI[id]) CheckRayCast(position);
            }
        }
    }

    private void UpdateIdleTimer()
    {
        if (!_enabledTimer || !Engine.Object.IsAlive(_heroTransform)) return;
        if (Input.anyKeyDown) _currentTime = 0f;
        Vector3 hero = _heroTransform!.position;
        if (Vector3.Distance(hero, _lastHeroPosition) > HeroStepLimit) _currentTime = 0f;
        _lastHeroPosition = hero;
        if (_currentTime >= _noInputDuration)
        {
            _noInputCallBack?.Invoke();
            // The callback may have restarted the count or changed the duration: read both again.
            _currentTime -= _noInputDuration;
        }
        _currentTime += Time.deltaTime;
    }

    private static bool IsPointerOverUIObject(Vector3 mousePosition)
    {
        EventSystem system = EventSystem.current;
        var data = new PointerEventData(system) { position = new Vector2(mousePosition.x, mousePosition.y) };
        var results = new List<RaycastResult>();
        system.RaycastAll(data, results);
        return results.Count > 0;
    }

    private void CheckRayCast(Vector3 mousePosition)
    {
        Camera? cam = Camera.main;
        if (cam == null) return;
        RaycastHit[] hits = Physics.RaycastAll(cam.ScreenPointToRay(mousePosition), RayLength, _layerMask);
        if (hits.Length == 0) return;
        Array.Sort(hits, _comparer);
        PruneDestroyed();
        foreach (RaycastHit hit in hits)
        {
            GameObject? go = hit.gameObject;
            if (go == null || !_triggerMap.TryGetValue(go, out Action<Vector3>? action) || action == null) continue;
            action(hit.point);
            return;
        }
    }

    private void CalcLayerMask()
    {
        int mask = 0;
        foreach (string name in _layerMaskMap.Keys)
        {
            int layer = LayerMask.NameToLayer(name);
            if (layer >= 0) mask |= 1 << (layer % 32);
        }
        _layerMask = mask;
    }

    private void PruneDestroyed()
    {
        foreach (GameObject go in _triggerMap.Keys.Where(k => !Engine.Object.IsAlive(k)).ToList())
            _triggerMap.Remove(go);
    }
}
