using Engine;

namespace Client;

/// <summary>
/// Receives the integer events of an animation on its object and hands them to a script function. Animations
/// call <see cref="ActionEvent"/> by name.
/// </summary>
public class LuaAnimateEvent : ScriptBehaviour
{
    private Action<int>? m_actionCallback;

    public void SetActionCallback(Action<int>? callback) => m_actionCallback = callback;

    /// <summary>The animation event: calls the script function with <paramref name="type"/> when one is set.</summary>
    public void ActionEvent(int type) => m_actionCallback?.Invoke(type);
}
