using Engine;

namespace Client;

public partial class GPUInstancingMgr
{
    /// <summary>
    /// A registered tracker with the matrix it is drawn with (world position and rotation with the local scale).
    /// It watches the tracker's transform, so the matrix is rebuilt only in the frame after the prop (or anything
    /// above it) moved, and a prop that stands still costs no look at its objects. A tracker of one package also
    /// keeps the batch list it goes into, found again whenever the packages or trackers change.
    /// </summary>
    private sealed class TrackedInstance(GPUInstanceTracker tracker) : TransformWatcher
    {
        public readonly GPUInstanceTracker Tracker = tracker;
        public Matrix4x4 Matrix;
        public bool Moved = true;

        /// <summary>The batch list of a tracker of one package, as found at <see cref="Layout"/>; else null.</summary>
        public List<Matrix4x4>? Batch;

        public int Layout = -1;

        internal override void WorldChanged() => Moved = true;

        public void Rebuild()
        {
            Transform tr = Tracker.transform;
            Matrix = Matrix4x4.TRS(tr.position, tr.rotation, tr.localScale);
            Moved = false;
        }
    }
}
