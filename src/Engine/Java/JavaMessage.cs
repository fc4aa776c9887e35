namespace Engine;

/// <summary>A message from the Java shell waiting for the main thread: the scene object's name, the method and
/// the text.</summary>
internal sealed record JavaMessage(string ObjectName, string MethodName, string Message);
