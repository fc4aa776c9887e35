using Platform.Java;

namespace Client;

/// <summary>
/// What the desktop player calls once at start, before it loads the first scene: installs the desktop Java shell
/// (package name, feature level, app id and version name from the player's settings) and points the app-private
/// root at a folder under the player's data folder. The player sets the engine's folders, platform and built-in
/// resources itself, then loads <see cref="FirstScene"/>.
/// </summary>
public static class ClientBoot
{
    /// <summary>The first scene of the full client (it holds <see cref="Starter"/>).</summary>
    public const string FullClientScene = "Launch";

    /// <summary>The first scene of the mini client (it holds <see cref="LG"/>).</summary>
    public const string MiniClientScene = "LaunchMini";

    /// <summary>The folder under the data folder that stands for the phone's "/data/data/".</summary>
    public const string AppPrivateFolderName = "app-private";

    /// <summary>The first scene for the chosen build of the client.</summary>
    public static string FirstScene(bool mini) => mini ? MiniClientScene : FullClientScene;

    /// <summary>
    /// Installs the Java shell answering from <paramref name="shell"/> (defaults when null) and sets the app-private
    /// prefix to <paramref name="dataFolder"/> + "/app-private/" (the app-private root is then that prefix + the
    /// package name + "/files/"). Returns the installed shell.
    /// </summary>
    public static DesktopJavaShell Configure(string dataFolder, JavaShellSettings? shell = null)
    {
        ResourceManager.AppPrivatePrefix = dataFolder.Replace('\\', '/').TrimEnd('/') + "/" + AppPrivateFolderName + "/";
        DesktopJavaShell installed = DesktopJavaShell.Install(shell);
        StartupTrace.Note("ClientBoot.Configure");
        return installed;
    }
}
