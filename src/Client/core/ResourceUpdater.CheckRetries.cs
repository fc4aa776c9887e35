namespace Client;

public partial class ResourceUpdater
{
    /// <summary>
    /// The pending checks of one download run whose file must be fetched again (a wrong body, or one that could not
    /// be put in place), for the run's own download threads to take, so that a run never has more downloads going than
    /// it was given threads. A thread takes one before a new file from the list, and before it leaves it waits until
    /// its own checks are settled and takes whatever is left.
    /// </summary>
    private sealed class CheckRetries
    {
        private readonly Queue<PendingCheck> _queue = new();

        public void Add(PendingCheck check)
        {
            lock (_queue)
            {
                _queue.Enqueue(check);
                Monitor.PulseAll(_queue);
            }
        }

        /// <summary>Wakes the threads waiting in <see cref="TakeOrWait"/>: a check was settled.</summary>
        public void Changed()
        {
            lock (_queue)
                Monitor.PulseAll(_queue);
        }

        public bool TryTake(out PendingCheck check)
        {
            lock (_queue)
                return _queue.TryDequeue(out check!);
        }

        /// <summary>A retry to run, or null once <paramref name="done"/> holds (checked under the queue's lock, so a
        /// check settled meanwhile is not missed) and none is left.</summary>
        public PendingCheck? TakeOrWait(Func<bool> done)
        {
            lock (_queue)
            {
                while (true)
                {
                    if (_queue.TryDequeue(out PendingCheck? check))
                        return check;
                    if (done())
                        return null;
                    Monitor.Wait(_queue);
                }
            }
        }
    }
}
