using System.Globalization;

namespace Servers;

/// <summary>Reads the <c>[--port N] [--seconds S]</c> arguments the loopback servers share; both default to 0.</summary>
public static class ServerArgs
{
    /// <summary>False for an unknown word, a missing or unreadable number, or a port above 65535.</summary>
    public static bool TryParse(string[] args, out int port, out int seconds)
    {
        port = 0;
        seconds = 0;
        for (int i = 0; i < args.Length; i++)
        {
            bool hasValue = i + 1 < args.Length;
            switch (args[i])
            {
                case "--port" when hasValue && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out port) && port <= 65535:
                case "--seconds" when hasValue && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out seconds):
                    i++;
                    break;
                default:
                    return false;
            }
        }
        return true;
    }
}
