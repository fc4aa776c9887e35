namespace RMI;

/// <summary>A call that the library could not send.</summary>
public delegate void RMIInvokeErrorHandle();
