namespace Client;

/// <summary>
/// A slot pool of the object cache's head-and-chain design: node 0 is the head and never holds an object, its
/// <c>index</c> is the most recently freed node (0: none), and freed nodes form a last-in, first-out chain from the
/// head through their <c>index</c>. <see cref="Add"/> reuses the most recently freed node or appends one; the pool
/// never shrinks.
/// </summary>
public sealed class ObjectPool
{
    public sealed class PoolNode
    {
        public int index;
        public object? obj;

        public PoolNode(int index, object? obj)
        {
            this.index = index;
            this.obj = obj;
        }
    }

    private readonly List<PoolNode> m_pool = [new PoolNode(0, null)];
    private readonly PoolNode m_head;
    private int m_poolcount;

    public ObjectPool() => m_head = m_pool[0];

    /// <summary>The objects held.</summary>
    public int Count => m_poolcount;

    /// <summary>Stores <paramref name="obj"/> and returns its node number (1 or more).</summary>
    public int Add(object obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        m_poolcount++;
        int free = m_head.index;
        if (free != 0)
        {
            PoolNode node = m_pool[free];
            m_head.index = node.index;
            node.index = free;
            node.obj = obj;
            return free;
        }
        int at = m_pool.Count;
        m_pool.Add(new PoolNode(at, obj));
        return at;
    }

    /// <summary>Frees node <paramref name="index"/> and gives back what it held (null for a free or unknown node).</summary>
    public object? Remove(int index)
    {
        if (index <= 0 || index >= m_pool.Count || m_pool[index].obj == null) return null;
        PoolNode node = m_pool[index];
        object? o = node.obj;
        node.obj = null;
        node.index = m_head.index;
        m_head.index = index;
        m_poolcount--;
        return o;
    }

    /// <summary>What node <paramref name="index"/> holds (null for a free or unknown node).</summary>
    public object? Get(int index) => index > 0 && index < m_pool.Count ? m_pool[index].obj : null;
}
