namespace Content;

/// <summary>What a build did: the files it wrote (paths relative to the packaged folder, and relative to the
/// built-in folder), its errors and warnings.</summary>
public sealed class BuildResult
{
    public List<string> Errors { get; } = new();
    public List<string> Warnings { get; } = new();
    public List<PackagedFile> Files { get; } = new();
    public List<string> BuiltinFiles { get; } = new();

    public bool Success => Errors.Count == 0;
}
