namespace Platform.Rmi;

/// <summary>Managed form of the exception callback (the native one takes the text as a UTF-8 pointer).</summary>
public delegate void RmiExceptionCallback(int handler, int code, string? text);
