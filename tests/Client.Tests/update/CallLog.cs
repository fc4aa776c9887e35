/*
 * Collects callback reports under one lock, so recorders may run on other threads while a test
 * reads; queries work on the copy that All takes.
 */
namespace Client.Tests.Update;

/// <summary>Records the calls of update callbacks, in order, by the name each recorder was made with.</summary>
public sealed class CallLog
{
    private readonly object _lock = new();
    private readonly List<Call> _calls = new();

    public readonly record struct Call(string Name, int Total, int Current, string Text);

    public ResourceUpdater.WebCallBack Recorder(string name) => (total, current, text) =>
    {
        lock (_lock)
            _calls.Add(new Call(name, total, current, text));
    };

    public IReadOnlyList<Call> All
    {
        get
        {
            lock (_lock)
                return _calls.ToArray();
        }
    }

    public Call[] Of(string name) => All.Where(c => c.Name == name).ToArray();

    public int Count(string name) => All.Count(c => c.Name == name);

    /// <summary>
    /// Throws when the name has no call yet, so a report that never came fails the test here
    /// instead of giving a default value.
    /// </summary>
    public Call Last(string name) => Of(name).Last();

    public void Clear()
    {
        lock (_lock)
            _calls.Clear();
    }
}
