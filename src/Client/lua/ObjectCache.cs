using Platform.Lua;
using static Platform.Lua.LuaNative;

namespace Client;

/// <summary>
/// The slots of the framework objects handed to Lua, one cache per Lua state. Each push takes a new slot (an object
/// pushed twice holds two), and Lua receives a userdata carrying the slot number and the class's short name; the
/// object stays in its slot until Lua collects that userdata and the collection hook frees the slot.
/// <para>
/// Reads from a Lua stack use the state the caller passes, which is the running thread (a coroutine's when a script
/// calls from one); the cache's own state is used only for pushes without a state. Main thread only.
/// </para>
/// </summary>
public partial class ObjectCache
{
    private static ObjectCache? m_instance;

    public readonly FreeList cache = new();

    /// <summary>The state the cache was made for.</summary>
    public readonly IntPtr L;

    /// <summary>The number of that state (<see cref="Quill.luaS_stateid"/>).</summary>
    public readonly int generation;

    private ObjectCache(IntPtr l)
    {
        L = l;
        generation = l == IntPtr.Zero ? 0 : Quill.luaS_stateid(l);
    }

    /// <summary>Makes a new cache for the state and makes it the current one.</summary>
    public static ObjectCache make(IntPtr l) => m_instance = new ObjectCache(l);

    /// <summary>The current cache; null before the first state.</summary>
    public static ObjectCache? instance => m_instance;

    public static ObjectCache? get(IntPtr l) => m_instance;

    /// <summary>Pushes the object as a cached userdata of its class's short name; nil for null or a destroyed engine object.</summary>
    public void push(IntPtr l, object? o) => push(l, o, o == null ? "" : getAQName(o));

    /// <summary>Pushes an array as a cached userdata of the class "Array".</summary>
    public void push(IntPtr l, Array? o) => push(l, o, "Array");

    public void push(IntPtr l, object? o, string name)
    {
        if (IsNull(o))
        {
            lua_pushnil(l);
            return;
        }
        int slot = cache.add(o!);
        Quill.luaS_pushusertype(l, slot, name);
    }

    public void push(object? o) => push(L, o);

    /// <summary>Takes a slot for the object and returns it; for null pushes nil and returns -1.</summary>
    public int allocID(IntPtr l, object? o)
    {
        if (IsNull(o))
        {
            lua_pushnil(l);
            return -1;
        }
        return cache.add(o!);
    }

    /// <summary>The object of the cached userdata at <paramref name="p"/> of stack <paramref name="l"/>; null for anything else.</summary>
    public object? get(IntPtr l, int p)
    {
        int index = Quill.luaS_tousertype(l, p);
        if (index == 0)
            return null;
        return cache.get(index, out object? o) ? o : null;
    }

    /// <summary>The object in slot <paramref name="index"/>, or null when the slot is empty.</summary>
    public object? get(int index) => cache.get(index, out object? o) ? o : null;

    /// <summary>As <see cref="get(IntPtr, int)"/>, but only an object of type <typeparamref name="T"/>.</summary>
    public T? getUserType<T>(IntPtr l, int p) where T : class => get(l, p) as T;

    /// <summary>Frees the slot when it holds an object; an empty slot stays empty.</summary>
    public void gc(int index)
    {
        if (cache.get(index, out _))
            cache.del(index);
    }

    /// <summary>The collection report of a userdata of state <paramref name="stateId"/>: frees its slot in this cache only.</summary>
    internal void Collect(int stateId, int index)
    {
        if (stateId != generation || !cache.IsSlot(index))
            return;
        gc(index);
    }

    /// <summary>The class's short name, cut at its first backquote ("List" for a generic list).</summary>
    public static string getAQName(object o) => getAQName(o.GetType());

    public static string getAQName(Type t)
    {
        string name = t.Name;
        int tick = name.IndexOf('`');
        return tick < 0 ? name : name[..tick];
    }

    private static bool IsNull(object? o) => o is null || (o is Engine.Object engineObject && engineObject == null);

    internal static void ResetForTests() => m_instance = null;
}
