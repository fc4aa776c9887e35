namespace RMI;

/// <summary>Registers the Lua handlers of pushed messages, by command number.</summary>
public class ZORLuaMessageHandler
{
    /// <summary><paramref name="handler"/> gets every later message of <paramref name="command"/>.</summary>
    public static void registerHandler(int handler, int command) => RmiDLL.message_register_handler(handler, command);
}
