namespace Client;

public partial class ResourceUpdater
{
    /// <summary>A pending on-demand download: every requester's callbacks, in request order. Main thread only.</summary>
    public sealed class MissResourceInfo
    {
        /// <summary>Called with (size, size, path) once the file is in place.</summary>
        public List<WebCallBack?> finishedCallbacks = new();

        /// <summary>Called with (size, 0, path) when the file cannot be delivered; a requester may give none.</summary>
        public List<WebCallBack?> failedCallbacks = new();

        /// <summary>The attempt count of the first request.</summary>
        public int downloadRetryTimes = 1;
    }
}
