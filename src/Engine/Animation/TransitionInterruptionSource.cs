namespace Engine;

/// <summary>
/// Which states' transitions may cut into a transition under way: none, those of the state it leaves, those of the
/// state it goes to, or both in the order named.
/// </summary>
public enum TransitionInterruptionSource
{
    None = 0,
    Source = 1,
    Destination = 2,
    SourceThenDestination = 3,
    DestinationThenSource = 4,
}
