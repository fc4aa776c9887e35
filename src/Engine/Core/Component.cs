namespace Engine;

/// <summary>
/// A part of a game object. Components are made by <see cref="GameObject.AddComponent{T}"/> (or by scene and
/// template loading and <see cref="Object.Instantiate(Object)"/>), never with <c>new</c> by scripts.
/// <para>
/// Engine components react to the lifecycle by overriding the internal hooks <see cref="OnLifecycleAwake"/>,
/// <see cref="OnLifecycleEnable"/>, <see cref="OnLifecycleDisable"/> and <see cref="OnLifecycleDestroy"/>; script
/// components (<see cref="ScriptBehaviour"/>) get the named callbacks (Awake, OnEnable...) instead.
/// </para>
/// </summary>
public class Component : Object
{
    internal GameObject? _engineGameObject;

    // Lifecycle state, driven by Lifecycle.
    internal bool _engineAwakened;
    internal bool _engineEnabled;

    /// <summary>The game object this component is part of (kept after destruction, for messages).</summary>
    public GameObject gameObject => _engineGameObject!;

    public Transform transform => _engineGameObject!.transform;

    /// <summary>The name of the game object.</summary>
    public override string name
    {
        get => _engineGameObject != null ? _engineGameObject.name : base.name;
        set
        {
            if (_engineGameObject != null) _engineGameObject.name = value;
            else base.name = value;
        }
    }

    public string tag
    {
        get => gameObject.tag;
        set => gameObject.tag = value;
    }

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    /// <summary>True when the component takes part in the lifecycle now (Behaviour adds its own enabled flag).</summary>
    internal virtual bool WantsEnabled => true;

    internal virtual void OnLifecycleAwake() { }
    internal virtual void OnLifecycleEnable() { }
    internal virtual void OnLifecycleDisable() { }
    internal virtual void OnLifecycleDestroy() { }

    public T? GetComponent<T>() => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public Component? GetComponent(string type) => gameObject.GetComponent(type);
    public bool TryGetComponent<T>(out T component) => gameObject.TryGetComponent(out component);
    public T[] GetComponents<T>() => gameObject.GetComponents<T>();
    public Component[] GetComponents(Type type) => gameObject.GetComponents(type);
    public void GetComponents<T>(List<T> results) => gameObject.GetComponents(results);
    public T? GetComponentInChildren<T>(bool includeInactive = false) => gameObject.GetComponentInChildren<T>(includeInactive);
    public Component? GetComponentInChildren(Type type, bool includeInactive = false) => gameObject.GetComponentInChildren(type, includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) => gameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(bool includeInactive, List<T> results) => gameObject.GetComponentsInChildren(includeInactive, results);
    public Component[] GetComponentsInChildren(Type type, bool includeInactive = false) => gameObject.GetComponentsInChildren(type, includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) => gameObject.GetComponentInParent<T>(includeInactive);
    public Component? GetComponentInParent(Type type, bool includeInactive = false) => gameObject.GetComponentInParent(type, includeInactive);
    public T[] GetComponentsInParent<T>(bool includeInactive = false) => gameObject.GetComponentsInParent<T>(includeInactive);

    public void SendMessage(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        gameObject.SendMessage(methodName, value, options);

    public void SendMessage(string methodName, SendMessageOptions options) => gameObject.SendMessage(methodName, null, options);

    public void SendMessageUpwards(string methodName, object? value = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        gameObject.SendMessageUpwards(methodName, value, options);

    public void BroadcastMessage(string methodName, object? parameter = null, SendMessageOptions options = SendMessageOptions.RequireReceiver) =>
        gameObject.BroadcastMessage(methodName, parameter, options);

    public void BroadcastMessage(string methodName, SendMessageOptions options) => gameObject.BroadcastMessage(methodName, null, options);
}
