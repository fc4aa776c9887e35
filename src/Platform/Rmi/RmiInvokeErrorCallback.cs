namespace Platform.Rmi;

/// <summary>Managed form of the invoke-error callback.</summary>
public delegate void RmiInvokeErrorCallback();
