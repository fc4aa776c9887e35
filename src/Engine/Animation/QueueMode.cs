namespace Engine;

/// <summary>When a queued state starts: once the others have completed, or at once.</summary>
public enum QueueMode
{
    CompleteOthers = 0,
    PlayNow = 2,
}
