namespace Engine;

/// <summary>
/// Something that keeps a value derived from a transform's world placement and wants to hear when it may have
/// changed, instead of asking every frame. <see cref="WorldChanged"/> is called when the transform's world values
/// go stale (a change of it, of an ancestor or of its parent) after they were last read: a watcher that re-reads
/// them when told is always up to date. A watcher watches one transform (see <see cref="Transform.AddWatcher"/>).
/// </summary>
internal abstract class TransformWatcher
{
    /// <summary>The transform watched, or null.</summary>
    internal Transform? Watched;

    internal TransformWatcher? NextWatcher;

    internal abstract void WorldChanged();
}
