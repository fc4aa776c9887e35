namespace Client;

public partial class LuaStack
{
    /// <summary>
    /// One queued release: the action, the handle it releases and the number of the state that issued the handle.
    /// The drain runs it only while that state is the host's current one.
    /// </summary>
    public readonly struct UnrefPair
    {
        public readonly UnRefAction? act;
        public readonly int r;
        public readonly int generation;

        public UnrefPair(UnRefAction? act, int r, int generation)
        {
            this.act = act;
            this.r = r;
            this.generation = generation;
        }
    }
}
