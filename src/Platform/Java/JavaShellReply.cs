namespace Platform.Java;

/// <summary>
/// An answer the desktop shell sends after a call: the method of the receiver it goes to ("OnSDKCallback", ...) and
/// the text, a template whose {names} are filled in when it is sent (see <see cref="ReplyText"/>).
/// </summary>
public sealed class JavaShellReply
{
    public JavaShellReply()
    {
    }

    public JavaShellReply(string target, string text)
    {
        Target = target;
        Text = text;
    }

    public string Target { get; set; } = DesktopJavaShell.SdkCallback;

    public string Text { get; set; } = "";
}
