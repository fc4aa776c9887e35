namespace Engine;

/// <summary>What a web request ended with, made on the network thread and taken in on the main thread.</summary>
internal sealed record WebResult(int Code, string? Error, bool NetworkError, byte[] Body)
{
    public static WebResult Failed(string error) => new(0, error, true, []);
}
