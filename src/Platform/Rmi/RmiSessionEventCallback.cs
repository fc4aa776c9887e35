namespace Platform.Rmi;

/// <summary>Managed form of the session-event callback (the native one takes the URL as a UTF-8 pointer).</summary>
public delegate void RmiSessionEventCallback(int handler, int sessionType, int eventType, int code, string? serverUrl);
