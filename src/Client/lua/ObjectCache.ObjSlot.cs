namespace Client;

public partial class ObjectCache
{
    /// <summary>One slot: a used slot holds its object and its own number; a free one the number of the next free slot.</summary>
    public sealed class ObjSlot
    {
        public int freeslot;
        public object? v;

        public ObjSlot(int freeslot, object? v)
        {
            this.freeslot = freeslot;
            this.v = v;
        }
    }
}
