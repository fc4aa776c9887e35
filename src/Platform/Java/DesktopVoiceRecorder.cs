namespace Platform.Java;

/// <summary>The desktop stand-in of the voice recorder object ("getInstance" of the recorder class).</summary>
public sealed class DesktopVoiceRecorder
{
    internal DesktopVoiceRecorder() { }

    public override string ToString() => "desktop voice recorder";
}
