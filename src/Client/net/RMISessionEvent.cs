namespace RMI;

/// <summary>A session's event: its Lua handler, the session type, the <see cref="EventType"/>, a code and the server URL (null for none).</summary>
public delegate void RMISessionEvent(int handler, int sessionType, int eventType, int code, string? serverUrl);
