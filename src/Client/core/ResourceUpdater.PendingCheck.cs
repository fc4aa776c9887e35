namespace Client;

public partial class ResourceUpdater
{
    /// <summary>
    /// A download whose body is in its temporary file while the lanes finish its digest: what settling it needs. The
    /// destination's lock (<see cref="Gate"/>) stays taken until the check is settled: by the lanes' thread when the
    /// digest matches and the file goes in place, otherwise by the thread that made the check.
    /// </summary>
    private sealed class PendingCheck(ResourceInfo info, Md5LaneJob job, SemaphoreSlim gate, string url, string temp,
        string destination, int generation, long counted, long size, int attempts)
    {
        private bool _finished;

        public ResourceInfo Info { get; } = info;
        public Md5LaneJob Job { get; } = job;
        public SemaphoreSlim Gate { get; } = gate;
        public string Url { get; } = url;
        public string Temp { get; } = temp;
        public string Destination { get; } = destination;
        public int Generation { get; } = generation;
        public long Counted { get; } = counted;
        public long Size { get; } = size;
        public int Attempts { get; } = attempts;

        /// <summary>True once the lanes' thread has put the file in place, handed it off and let the lock go.</summary>
        public bool Settled { get; private set; }

        /// <summary>True once the digest is out and the lanes' thread has done what it does with it.</summary>
        public bool IsFinished
        {
            get
            {
                lock (this)
                    return _finished;
            }
        }

        /// <summary>Marks the lanes' part done (<paramref name="settled"/>: nothing is left for the thread).</summary>
        public void Finish(bool settled)
        {
            lock (this)
            {
                Settled = settled;
                _finished = true;
                Monitor.PulseAll(this);
            }
        }

        /// <summary>Waits until <see cref="Finish"/> ran.</summary>
        public void WaitFinished()
        {
            lock (this)
            {
                while (!_finished)
                    Monitor.Wait(this);
            }
        }
    }
}
