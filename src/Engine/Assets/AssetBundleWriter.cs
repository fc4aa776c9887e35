using System.IO.Compression;
using System.Text;

namespace Engine;

/// <summary>
/// Writes a ".vessarn" bundle. The output depends only on what was added: the index comes first, then the asset
/// entries sorted by name, all with <see cref="AssetBundleFormat.EntryTime"/>. Asset names are unique ignoring
/// case, use "/" between folders and have no empty, "." or ".." parts.
/// </summary>
public sealed class AssetBundleWriter
{
    private readonly SortedDictionary<string, (string Type, byte[] Data)> _assets = new(StringComparer.Ordinal);
    private readonly HashSet<string> _namesIgnoringCase = new(StringComparer.OrdinalIgnoreCase);

    public AssetBundleWriter(string name, IEnumerable<string>? dependencies = null)
    {
        Name = name;
        Dependencies = dependencies?.ToList() ?? new List<string>();
    }

    /// <summary>The bundle's name as written to its index.</summary>
    public string Name { get; }

    /// <summary>The bundles this one needs directly, in the order they are written.</summary>
    public List<string> Dependencies { get; }

    public int Count => _assets.Count;

    /// <summary>Adds an asset; false with a reason when the name is not allowed or already taken.</summary>
    public bool TryAdd(string assetName, string type, byte[] data, out string error)
    {
        error = CheckName(assetName);
        if (error.Length == 0 && string.IsNullOrEmpty(type))
            error = $"the asset '{assetName}' has no type";
        if (error.Length == 0 && !_namesIgnoringCase.Add(assetName))
            error = $"the asset name '{assetName}' is used twice (names ignore case)";
        if (error.Length > 0)
            return false;
        _assets.Add(assetName, (type, data));
        return true;
    }

    /// <summary>Adds an asset or throws <see cref="ArgumentException"/>; for code that builds known-good bundles.</summary>
    public void Add(string assetName, string type, byte[] data)
    {
        if (!TryAdd(assetName, type, data, out var error))
            throw new ArgumentException(error, nameof(assetName));
    }

    /// <summary>Adds a text asset stored as UTF-8 without a byte-order mark.</summary>
    public void AddText(string assetName, string type, string text) =>
        Add(assetName, type, new UTF8Encoding(false).GetBytes(text));

    public byte[] ToArray()
    {
        var index = new AssetBundleIndex { Name = Name, Dependencies = Dependencies.ToList() };
        foreach (var (assetName, (type, _)) in _assets)
            index.Assets.Add(new AssetBundleIndexEntry { Name = assetName, Type = type, Entry = EntryName(assetName) });

        using var output = new MemoryStream();
        using (var archive = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            Write(archive, AssetBundleFormat.IndexEntryName, new UTF8Encoding(false).GetBytes(index.ToJson()));
            foreach (var (assetName, (_, data)) in _assets)
                Write(archive, EntryName(assetName), data);
        }
        return output.ToArray();
    }

    public void WriteTo(string path)
    {
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, ToArray());
    }

    private static string EntryName(string assetName) => AssetBundleFormat.DataFolder + assetName;

    private static void Write(ZipArchive archive, string entryName, byte[] data)
    {
        var entry = archive.CreateEntry(entryName, CompressionLevel.Optimal);
        entry.LastWriteTime = AssetBundleFormat.EntryTime;
        using var stream = entry.Open();
        stream.Write(data);
    }

    private static string CheckName(string assetName)
    {
        if (string.IsNullOrEmpty(assetName))
            return "an asset has an empty name";
        if (assetName.Contains('\\'))
            return $"the asset name '{assetName}' contains '\\'; use '/'";
        foreach (var part in assetName.Split('/'))
        {
            if (part.Length == 0 || part == "." || part == "..")
                return $"the asset name '{assetName}' has an empty, '.' or '..' part";
        }
        return "";
    }
}
