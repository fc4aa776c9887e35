namespace Platform.Rmi;

/// <summary>Managed form of the response callback.</summary>
public delegate void RmiResponseCallback(int handler);
