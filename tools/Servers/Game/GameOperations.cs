namespace Servers.Game;

/// <summary>
/// The sample remote operations of the game server, on the object "sample" (or, in the numbered form, by call
/// identity):
/// <code>
/// echo     (1)  any values            → the same bytes back
/// add      (2)  int a, int b          → int a + b
/// fail     (3)  int code, string text → raises that exception
/// push     (4)  int command, string   → an empty reply, then a message of that command carrying the string
/// info     (5)  nothing               → int session type, the 4 Hello numbers, int back object, int call identity, int session id
/// delay    (6)  int ms                → int ms, after that many milliseconds
/// login    (7)  string name           → int session id, string welcome text; the session speaks as that name
/// chat     (8)  string line           → an empty reply, then every logged-in session gets the message 42 with
///                                       "name: line"
/// drop          nothing               → the connection ends, no reply
/// bye           int code              → a Bye with that code, then the connection ends
/// garbage       int kind              → a bad frame (<see cref="GarbageKind"/>); for an unknown kind, then an empty reply
/// </code>
/// Bad arguments raise <see cref="GameServerCodes.BadArguments"/>; an unknown object or operation raises
/// <see cref="GameServerCodes.ObjectNotFound"/> or <see cref="GameServerCodes.OperationNotFound"/>.
/// </summary>
public static class GameOperations
{
    public const string SampleObject = "sample";

    private static readonly string[] Numbered = { "", "echo", "add", "fail", "push", "info", "delay", "login", "chat" };

    /// <summary>The command of the chat messages the server relays.</summary>
    public const int ChatCommand = 42;

    public static void Dispatch(GameServer server, GameServerSession session, GameCall call)
    {
        string operation;
        if (call.Numbered)
        {
            if (call.Identity == 0 || call.Identity >= Numbered.Length)
            {
                session.Raise(call, GameServerCodes.OperationNotFound, "no operation numbered " + call.Identity);
                return;
            }
            operation = Numbered[call.Identity];
        }
        else
        {
            if (call.ObjectName != SampleObject)
            {
                session.Raise(call, GameServerCodes.ObjectNotFound, "no object " + call.ObjectName);
                return;
            }
            operation = call.Operation;
        }

        var args = call.Arguments;
        switch (operation)
        {
            case "echo":
                session.ReplyRaw(call, args.Content);
                return;
            case "add":
            {
                int a = args.ReadInt();
                int b = args.ReadInt();
                if (BadArguments(session, call))
                    return;
                session.Reply(call, r => r.WriteInt(unchecked(a + b)));
                return;
            }
            case "fail":
            {
                int code = args.ReadInt();
                string text = args.ReadString();
                if (BadArguments(session, call))
                    return;
                session.Raise(call, code, text);
                return;
            }
            case "push":
            {
                int command = args.ReadInt();
                string text = args.ReadString();
                if (BadArguments(session, call))
                    return;
                session.Reply(call, null);
                session.Push(command, m => m.WriteString(text));
                return;
            }
            case "info":
                session.Reply(call, r =>
                {
                    r.WriteInt(session.SessionType);
                    foreach (int n in session.Info)
                        r.WriteInt(n);
                    r.WriteInt(call.BackObject);
                    r.WriteInt(call.Identity);
                    r.WriteInt(session.Id);
                });
                return;
            case "delay":
            {
                int ms = args.ReadInt();
                if (BadArguments(session, call))
                    return;
                _ = Task.Delay(Math.Clamp(ms, 0, 60_000)).ContinueWith(_ => session.Reply(call, r => r.WriteInt(ms)), TaskScheduler.Default);
                return;
            }
            case "login":
            {
                string name = args.ReadString();
                if (BadArguments(session, call))
                    return;
                if (name.Length == 0 || name.Length > 32)
                {
                    session.Raise(call, GameServerCodes.BadArguments, "a name is 1 to 32 characters");
                    return;
                }
                session.UserName = name;
                session.Reply(call, r =>
                {
                    r.WriteInt(session.Id);
                    r.WriteString("welcome, " + name);
                });
                return;
            }
            case "chat":
            {
                string line = args.ReadString();
                if (BadArguments(session, call))
                    return;
                if (session.UserName == null)
                {
                    session.Raise(call, GameServerCodes.BadArguments, "log in before chatting");
                    return;
                }
                session.Reply(call, null);
                string text = session.UserName + ": " + line;
                foreach (GameServerSession other in server.Sessions)
                    if (other.UserName != null)
                        other.Push(ChatCommand, m => m.WriteString(text));
                return;
            }
            case "drop":
                session.Drop();
                return;
            case "bye":
                session.Bye(args.ReadInt(), "bye on request");
                return;
            case "garbage":
            {
                var kind = (GarbageKind)args.ReadInt();
                if (BadArguments(session, call))
                    return;
                session.SendGarbage(kind);
                if (kind == GarbageKind.UnknownKind)
                    session.Reply(call, null);
                return;
            }
            default:
                session.Raise(call, GameServerCodes.OperationNotFound, "no operation " + operation);
                return;
        }
    }

    private static bool BadArguments(GameServerSession session, GameCall call)
    {
        if (!call.Arguments.Failed)
            return false;
        session.Raise(call, GameServerCodes.BadArguments, "bad arguments for " + (call.Numbered ? "#" + call.Identity : call.Operation));
        return true;
    }
}
