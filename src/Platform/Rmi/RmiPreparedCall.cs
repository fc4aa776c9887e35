namespace Platform.Rmi;

/// <summary>The call that outgoing_perpareinvoke opened and that the next invoke sends.</summary>
internal sealed record RmiPreparedCall(int ResponseHandler, int ExceptionHandler, int SessionType, ushort Identity)
{
    public bool WantsReply => ResponseHandler != 0 || ExceptionHandler != 0;
}
