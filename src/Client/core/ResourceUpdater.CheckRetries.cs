namespace Client;

public partial class ResourceUpdater
{
    /// <summary>
    /// The pending checks of one download run, and those whose file must be fetched again (a wrong body, or one that
    /// could not be put in place), for the run's own download threads to take, so that a run never has more downloads
    /// going than it was given threads. A thread takes one before a new file from the list; a thread with nothing left
    /// in the list waits while any check of the run is open, so a file to fetch again finds a free thread at once.
    /// </summary>
    private sealed class CheckRetries
    {
        private readonly Queue<PendingCheck> _queue = new();
        private int _open;

        /// <summary>A check of the run is made; <see cref="Settled"/> follows once it is settled.</summary>
        public void Opened()
        {
            lock (_queue)
                _open++;
        }

        /// <summary>A check of the run is settled: its file in place, given up, or given to <see cref="Add"/> first.</summary>
        public void Settled()
        {
            lock (_queue)
            {
                _open--;
                Monitor.PulseAll(_queue);
            }
        }

        public void Add(PendingCheck check)
        {
            lock (_queue)
            {
                _queue.Enqueue(check);
                Monitor.PulseAll(_queue);
            }
        }

        public bool TryTake(out PendingCheck check)
        {
            lock (_queue)
                return _queue.TryDequeue(out check!);
        }

        /// <summary>A retry to run, or null once no check of the run is open and none is left to fetch again.</summary>
        public PendingCheck? TakeOrWait()
        {
            lock (_queue)
            {
                while (true)
                {
                    if (_queue.TryDequeue(out PendingCheck? check))
                        return check;
                    if (_open == 0)
                        return null;
                    Monitor.Wait(_queue);
                }
            }
        }
    }
}
