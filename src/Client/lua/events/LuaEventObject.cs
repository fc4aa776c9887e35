using Engine;

namespace Client;

/// <summary>
/// Hands its own life events to script functions: the first frame, becoming enabled, becoming disabled and
/// destruction, in the engine's order (enabling comes before the first frame). A function set after its event has
/// happened is not called for it.
/// </summary>
public class LuaEventObject : ScriptBehaviour
{
    private Action? m_startfunc;
    private Action? m_enablefunc;
    private Action? m_disablefunc;
    private Action? m_destroyfunc;

    public void SetStartFunc(Action? func) => m_startfunc = func;

    public void SetEnableFunc(Action? func) => m_enablefunc = func;

    public void SetDisableFunc(Action? func) => m_disablefunc = func;

    public void SetDestroyFunc(Action? func) => m_destroyfunc = func;

    private void Start() => m_startfunc?.Invoke();

    private void OnEnable() => m_enablefunc?.Invoke();

    private void OnDisable() => m_disablefunc?.Invoke();

    private void OnDestroy() => m_destroyfunc?.Invoke();
}
