namespace Platform.Rmi;

/// <summary>A sent call that waits for its reply.</summary>
internal sealed record RmiPendingCall(uint CallId, int ResponseHandler, int ExceptionHandler, long Deadline);
