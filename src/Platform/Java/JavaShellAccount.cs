namespace Platform.Java;

/// <summary>
/// A publisher test account of the desktop shell: what a publisher's log-in answers for it. Test data only; the
/// shell hands these to the scripts in its log-in answer and never writes them to the log.
/// </summary>
public sealed class JavaShellAccount
{
    public string UserId { get; set; } = "";

    public string UserName { get; set; } = "";

    /// <summary>The log-in token the publisher would issue.</summary>
    public string Token { get; set; } = "";
}
