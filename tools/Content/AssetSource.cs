namespace Content;

/// <summary>One asset of a bundle being built: the file it comes from, its full asset name and its type.</summary>
public sealed record AssetSource(string FilePath, string Name, string Type);
