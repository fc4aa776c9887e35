namespace Engine;

/// <summary>
/// One pointer hit: the object hit, the raycaster (or null for a canvas without one), the camera it was seen
/// through (null for an overlay canvas), the distance along the ray, the draw depth, the sorting of its canvas
/// and the screen and world position.
/// </summary>
public struct RaycastResult
{
    private GameObject? _gameObject;

    public GameObject? gameObject
    {
        readonly get => _gameObject;
        set => _gameObject = value;
    }

    public BaseRaycaster? module;
    public float distance;
    public float index;
    public int depth;
    public int sortingLayer;
    public int sortingOrder;
    public Vector3 worldPosition;
    public Vector3 worldNormal;
    public Vector2 screenPosition;
    public int displayIndex;

    /// <summary>The camera the hit was seen through (null for an overlay canvas).</summary>
    public Camera? eventCamera;

    /// <summary>The depth of the camera (above every camera for an overlay canvas).</summary>
    internal float cameraDepth;

    public readonly bool isValid => _gameObject is not null && Object.IsAlive(_gameObject);

    public void Clear()
    {
        _gameObject = null;
        module = null;
        eventCamera = null;
        distance = 0f;
        index = 0f;
        depth = 0;
        sortingLayer = 0;
        sortingOrder = 0;
        worldNormal = Vector3.up;
        worldPosition = Vector3.zero;
        screenPosition = Vector2.zero;
    }

    public override readonly string ToString() => isValid ? $"{_gameObject!.name} (depth {depth}, order {sortingOrder}, distance {distance})" : "";
}
