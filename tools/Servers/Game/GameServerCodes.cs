namespace Servers.Game;

/// <summary>The exception codes that the game server raises itself.</summary>
public static class GameServerCodes
{
    public const int OperationNotFound = 1;
    public const int ObjectNotFound = 2;
    public const int BadArguments = 3;

    /// <summary>Reject code when the server refuses sessions.</summary>
    public const int SessionsRefused = 10;
}
