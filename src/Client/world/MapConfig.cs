namespace Client;

/// <summary>
/// Everything a map load takes from the configuration bundle, read and checked (see
/// <see cref="MapConfigReader"/>) before any of it replaces the current map.
/// </summary>
internal sealed class MapConfig
{
    public required RegionInfo Region { get; init; }
    public required byte[] Types { get; init; }
    public required byte[] Extras { get; init; }
    public required Dictionary<byte, JumpInfo> Jumps { get; init; }
    public required WaterVertInfo[] WaterRecords { get; init; }
    public required WaterMeshData[] WaterMeshes { get; init; }
    public required IntPtr NavMesh { get; init; }
}
