namespace Client;

/// <summary>
/// What the Lua host and the scheduler ask of the server-connection bridge: take the new state, tear down on quit,
/// and pump once per frame (delivering its callbacks into Lua). The bridge plugs itself in through
/// <see cref="LuaStack.RmiBridge"/>; without one, these steps do nothing.
/// </summary>
public interface ILuaRmiBridge
{
    void initRmiManager(IntPtr state);

    void destroyRmiManager();

    void Update();
}
