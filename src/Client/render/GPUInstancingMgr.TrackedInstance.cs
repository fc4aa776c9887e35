using Engine;

namespace Client;

public partial class GPUInstancingMgr
{
    /// <summary>
    /// A registered tracker, watching its transform: when the prop (or anything above it) moves, it puts itself on
    /// its manager's list of moved trackers, whose instance matrices the next collection rebuilds. A prop that
    /// stands still costs no look at its objects.
    /// </summary>
    private sealed class TrackedInstance(GPUInstancingMgr owner, GPUInstanceTracker tracker, int index) : TransformWatcher
    {
        public readonly GPUInstanceTracker Tracker = tracker;

        /// <summary>The tracker's place in the manager's lists, or -1 once it has left them.</summary>
        public int Index = index;

        public bool Queued;

        internal override void WorldChanged()
        {
            if (Queued || Index < 0)
                return;
            Queued = true;
            owner._moved.Add(this);
        }
    }

    /// <summary>
    /// What a collection reads of a tracker each frame, one after another in one array: the matrix it is drawn with
    /// (world position and rotation with the local scale) and, for a tracker of one package, the batch list it goes
    /// into, as found at <see cref="Layout"/>.
    /// </summary>
    private struct InstanceSlot
    {
        public Matrix4x4 Matrix;
        public List<Matrix4x4>? Batch;
        public int Layout;
    }
}
