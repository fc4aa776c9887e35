namespace Client;

/// <summary>Receives a text the Java shell sent back (a log-in answer, a picture's path, a speech result, ...).</summary>
public delegate void SDKCallback(string json);
