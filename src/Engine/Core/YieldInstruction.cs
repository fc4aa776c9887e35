namespace Engine;

/// <summary>
/// Base of the objects a routine can yield that the frame loop understands itself: <see cref="WaitForSeconds"/>,
/// <see cref="WaitForEndOfFrame"/>, <see cref="WaitForFixedUpdate"/>, <see cref="Coroutine"/> and
/// <see cref="AsyncOperation"/>.
/// </summary>
public class YieldInstruction
{
}
