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

        /// <summary>The check is settled: the file in place, given up, or handed to the run's retries, and its lock let
        /// go.</summary>
        public void Finish() => Retries.Settled();
    }
}
