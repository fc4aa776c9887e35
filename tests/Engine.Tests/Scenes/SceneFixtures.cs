/*
 * Supplies the types that the scene tests save, load and wake. Everything has fields of many kinds
 * and adds a line to the static Awakened list from Awake, so a test can see when loading woke it
 * and which fields were set by then. The list outlives a test, so a test that reads it must clear
 * it first.
 */
using Engine;

namespace Engine.Tests.Scenes;

/// <summary>
/// Numbered from 0, so a scene file that says 2 means Foe.
/// </summary>
public enum Faction { Neutral, Friend, Foe }

[Serializable]
public class Waypoint
{
    public Vector3 point;
    public float wait;
    public Transform? marker;
}

/// <summary>A behaviour with one field of every kind a scene file holds.</summary>
public class Everything : ScriptBehaviour
{
    public int count;
    public float speed;
    public double precise;
    public bool flag;
    public string title = "";
    public Faction faction;
    public Vector2 v2;
    public Vector3 v3;
    public Vector4 v4;
    public Quaternion turn = Quaternion.identity;
    public Color tint = Color.white;
    public Color32 tint32;
    public Rect area;
    public Bounds box;
    public LayerMask mask;
    public float far = Mathf.Infinity;
    public List<int> numbers = new();
    public string[] words = Array.Empty<string>();
    public List<Waypoint> route = new();
    public GameObject? other;
    public Transform? otherTransform;
    public Everything? twin;
    public Component? anyComponent;
    public TestAsset? icon;
    /// <summary>
    /// Private, so it is SerializeField that marks it for the file; Hidden lets tests set and read
    /// it.
    /// </summary>
    [SerializeField] private int hidden;

    public int Hidden { get => hidden; set => hidden = value; }

    public static readonly List<string> Awakened = new();

    /// <summary>
    /// An unset other prints as a dash, as in second:6:-.
    /// </summary>
    private void Awake() => Awakened.Add($"{name}:{count}:{(other == null ? "-" : other.name)}");
}

public class TestAsset : Object
{
}

public class Counter : ScriptBehaviour
{
    public static int Starts;

    private void Start() => Starts++;
}
