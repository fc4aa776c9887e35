namespace Client;

public partial class ResourceUpdater
{
    /// <summary>
    /// A download whose body is in its temporary file while the lanes finish its digest: what settling it needs. The
    /// thread that made it holds <see cref="Gate"/>, the destination's lock, until it settles it.
    /// </summary>
    private sealed class PendingCheck(ResourceInfo info, Md5LaneJob job, object gate, string url, string temp,
        string destination, int generation, long counted, long size, int attempts)
    {
        public ResourceInfo Info { get; } = info;
        public Md5LaneJob Job { get; } = job;
        public object Gate { get; } = gate;
        public string Url { get; } = url;
        public string Temp { get; } = temp;
        public string Destination { get; } = destination;
        public int Generation { get; } = generation;
        public long Counted { get; } = counted;
        public long Size { get; } = size;
        public int Attempts { get; } = attempts;
    }
}
