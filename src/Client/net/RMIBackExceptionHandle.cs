namespace RMI;

/// <summary>The failure of a remote call for its exception handler: a code and a text (null for none).</summary>
public delegate void RMIBackExceptionHandle(int handler, int code, string? text);
