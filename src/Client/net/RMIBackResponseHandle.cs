namespace RMI;

/// <summary>The response of a remote call for its response handler; the payload is in the serialize stream.</summary>
public delegate void RMIBackResponseHandle(int handler);
