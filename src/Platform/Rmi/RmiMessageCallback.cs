namespace Platform.Rmi;

/// <summary>Managed form of the message callback.</summary>
public delegate void RmiMessageCallback(int handler, int command);
