namespace Engine;

/// <summary>
/// Base of every engine object: scene objects, components and assets.
/// A destroyed object compares equal to null; <see cref="IsDestroyed"/> says so explicitly.
/// </summary>
public class Object
{
    private static int s_nextId;

    private readonly int _instanceId = Interlocked.Increment(ref s_nextId);

    public string name { get; set; } = "";

    /// <summary>True once the object has been destroyed (immediately or at the end of its frame).</summary>
    public bool IsDestroyed { get; internal set; }

    public int GetInstanceID() => _instanceId;

    public override string ToString() => name;
}
