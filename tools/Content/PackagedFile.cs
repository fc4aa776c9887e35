namespace Content;

/// <summary>One file of the packaged folder: its path relative to the folder ("/" separators), MD5 and size.</summary>
public sealed record PackagedFile(string Path, string Md5, long Size);
