namespace Client;

public partial class ObjectCache
{
    /// <summary>
    /// The slot table. Slot 0 is the head: it never holds an object, and its <c>freeslot</c> is the most recently
    /// freed slot (0: none). Free slots form a last-in, first-out chain from the head. The list never shrinks.
    /// </summary>
    public sealed class FreeList
    {
        private readonly List<ObjSlot> m_slots = [new ObjSlot(0, null)];

        /// <summary>The number of slots, the head included.</summary>
        public int Count => m_slots.Count;

        /// <summary>Takes a slot for <paramref name="o"/>: the most recently freed one, else a new one at the end.</summary>
        public int add(object o)
        {
            ObjSlot head = m_slots[0];
            int free = head.freeslot;
            if (free != 0)
            {
                ObjSlot slot = m_slots[free];
                head.freeslot = slot.freeslot;
                slot.v = o;
                slot.freeslot = free;
                return free;
            }
            int index = m_slots.Count;
            m_slots.Add(new ObjSlot(index, o));
            return index;
        }

        /// <summary>Frees slot <paramref name="i"/>, which becomes the next one reused.</summary>
        public void del(int i)
        {
            Check(i);
            ObjSlot head = m_slots[0];
            ObjSlot slot = m_slots[i];
            slot.freeslot = head.freeslot;
            slot.v = null;
            head.freeslot = i;
        }

        /// <summary>The object in slot <paramref name="i"/>; false when the slot is empty.</summary>
        public bool get(int i, out object? o)
        {
            Check(i);
            o = m_slots[i].v;
            return o != null;
        }

        /// <summary>Whether <paramref name="i"/> names a slot (1 or more, below the length).</summary>
        public bool IsSlot(int i) => i >= 1 && i < m_slots.Count;

        private void Check(int i)
        {
            if (!IsSlot(i))
                throw new ArgumentOutOfRangeException(nameof(i), i, "no object-cache slot " + i);
        }
    }
}
