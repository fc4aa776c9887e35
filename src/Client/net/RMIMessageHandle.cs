namespace RMI;

/// <summary>A pushed message for the Lua handler registered for its command; the payload is in the serialize stream.</summary>
public delegate void RMIMessageHandle(int handler, int command);
