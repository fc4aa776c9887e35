using System.Runtime.CompilerServices;
using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// A Lua value held by the framework, by handle. Dropping it (<see cref="Dispose()"/>, or the finalizer on the
/// collector's thread) never touches Lua: it queues the release on the host, at most once, and the host's tick
/// carries it out on the main thread. Every reference remembers the number of the state that issued it; after a
/// restart it reads as nothing and its release is dropped, so it can never reach the new state.
/// </summary>
public class LuaVar : IDisposable
{
    private static readonly LuaStack.UnRefAction s_unref = (l, r) => Quill.luaS_unref(l, r);

    protected LuaStack? m_state;
    protected int m_valueref;
    private readonly int m_generation;

    public LuaVar()
    {
    }

    /// <summary>A reference of the host's current state, released through <paramref name="state"/>.</summary>
    public LuaVar(LuaStack state, int r)
    {
        m_state = state;
        m_valueref = r;
        m_generation = LuaStack.Generation;
    }

    /// <summary>A reference issued by state <paramref name="l"/> (any of its threads), released through the host.</summary>
    public LuaVar(IntPtr l, int r)
    {
        m_state = LuaStack.Instance;
        m_valueref = r;
        m_generation = l == IntPtr.Zero ? 0 : Quill.luaS_stateid(l);
    }

    ~LuaVar()
    {
        Dispose(false);
    }

    /// <summary>The host's current state.</summary>
    public IntPtr L => LuaStack.state;

    /// <summary>The handle; 0 once released.</summary>
    public int Ref => Volatile.Read(ref m_valueref);

    /// <summary>The number of the state that issued the handle.</summary>
    public int Generation => m_generation;

    /// <summary>Whether the handle is still held and belongs to the host's current state.</summary>
    public bool IsCurrent => Ref != 0 && m_generation != 0 && m_generation == LuaStack.Generation && LuaStack.state != IntPtr.Zero;

    /// <summary>The release action of this kind of reference, shared by all its instances.</summary>
    protected virtual LuaStack.UnRefAction ReleaseAction => s_unref;

    /// <summary>Pushes the value (nil when it is released or belongs to another state).</summary>
    public virtual void push(IntPtr l)
    {
        if (!BelongsTo(l))
        {
            lua_pushnil(l);
            return;
        }
        Quill.luaS_getref(l, Ref);
    }

    /// <summary>Whether this reference is held and was issued by the state of <paramref name="l"/>.</summary>
    protected bool BelongsTo(IntPtr l) =>
        l != IntPtr.Zero && Ref != 0 && m_generation != 0 && Quill.luaS_stateid(l) == m_generation;

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Queues the release once (any thread); the handle is 0 afterwards.</summary>
    protected virtual void Dispose(bool disposeManagedResources)
    {
        int r = Interlocked.Exchange(ref m_valueref, 0);
        if (r != 0)
            m_state?.gcRef(ReleaseAction, r, m_generation);
    }

    /// <summary>
    /// 1 when both values are equal by Lua's <c>==</c> in the current state (a raising <c>__eq</c> counts as not
    /// equal), else 0. References of another state are never equal.
    /// </summary>
    public static int Equals(LuaVar? x, LuaVar? y)
    {
        IntPtr l = LuaStack.state;
        if (x is null || y is null || !x.IsCurrent || !y.IsCurrent)
            return 0;
        int top = lua_gettop(l);
        lua_checkstack(l, 2);
        x.push(l);
        y.push(l);
        bool ok = LuaProtected.Equal(l, -1, -2, out bool equal, out _);
        lua_settop(l, top);
        return ok && equal ? 1 : 0;
    }

    public static bool operator ==(LuaVar? x, LuaVar? y)
    {
        if (x is null || y is null)
            return ReferenceEquals(x, y);
        return Equals(x, y) == 1;
    }

    public static bool operator !=(LuaVar? x, LuaVar? y) => !(x == y);

    public override bool Equals(object? obj) => obj is LuaVar other && Equals(this, other) == 1;

    public override int GetHashCode() => RuntimeHelpers.GetHashCode(this);
}
