namespace Client;

public partial class ResourceUpdater
{
    /// <summary>
    /// A download whose body is in its temporary file while the lanes finish its digest: what settling it needs
    /// (<see cref="Settle"/>). The destination's lock (<see cref="Gate"/>) stays taken until the check is settled.
    /// </summary>
    private sealed class PendingCheck(ResourceInfo info, Md5LaneJob job, SemaphoreSlim gate, string url, string temp,
        string destination, int generation, long counted, long size, int attempts, CheckRetries retries)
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
        public CheckRetries Retries { get; } = retries;

        /// <summary>True once the check is settled: the file in place, given up, or handed to the run's retries, and its
        /// lock let go.</summary>
        public bool IsFinished
        {
            get
            {
                lock (this)
                    return _finished;
            }
        }

        public void Finish()
        {
            lock (this)
            {
                _finished = true;
                Monitor.PulseAll(this);
            }
            Retries.Changed();
        }
    }
}
