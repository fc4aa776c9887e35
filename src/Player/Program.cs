/*
 * Parses the command line, runs the player it selects and returns that player's exit code.
 */
namespace Player;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = PlayerOptions.Parse(args, out string error);
        if (options == null)
        {
            if (error.Length > 0) Console.Error.WriteLine("player: " + error);
            Console.Error.WriteLine(PlayerOptions.Usage);
            // Bad input exits with 2, a help request with 0.
            return error.Length > 0 ? 2 : 0;
        }
        return options.Headless ? new HeadlessPlayer(options).Run() : new DesktopPlayer(options).Run();
    }
}
