using System.Diagnostics.CodeAnalysis;
using System.Globalization;

using Engine;

namespace Client;

/// <summary>
/// Reads and checks a map's configuration: the region file (cell layers, sizes, jump table, water lists) and
/// the nav bytes. Nothing is kept unless all of it is sound, so a bad file never leaves a map half replaced.
/// The errors: a region file that is not JSON or has a value of the wrong kind; negative or too many cells; a
/// cell size of 0 or less; fewer than ncol × nrow parts in "grids" or "gridEXs", or one of them not a decimal
/// number from 0 to 255; a missing connection record or two with the same key (the low byte of the id); a water
/// list with four or more numbers after its last full quad, or with a part that is no number; more water records
/// than water renderers; nav bytes that the navigation library refuses.
/// </summary>
internal static class MapConfigReader
{
    /// <summary>Largest grid accepted: 4096 × 4096 cells.</summary>
    public const int MaxCells = 4096 * 4096;

    public static bool TryRead(byte[]? navBytes, string? regionText, int waterRenderers,
        [NotNullWhen(true)] out MapConfig? config, out string error)
    {
        config = null;
        if (!JsonRecordReader.TryRead(regionText, out RegionInfo? region, out error))
        {
            error = "region file: " + error;
            return false;
        }
        if (!TryReadGrid(region, out byte[] types, out byte[] extras, out error)
            || !TryReadJumps(region, out Dictionary<byte, JumpInfo> jumps, out error)
            || !TryReadWaters(region, waterRenderers, out WaterVertInfo[] records, out WaterMeshData[] meshes, out error))
        {
            error = "region file: " + error;
            return false;
        }
        IntPtr nav = navBytes == null ? IntPtr.Zero : RecastNavDll.CreateNavMeshWithData(navBytes, navBytes.Length);
        if (nav == IntPtr.Zero)
        {
            error = "nav bytes: " + (navBytes == null ? "missing" : RecastNavDll.LastError);
            return false;
        }
        config = new MapConfig
        {
            Region = region,
            Types = types,
            Extras = extras,
            Jumps = jumps,
            WaterRecords = records,
            WaterMeshes = meshes,
            NavMesh = nav,
        };
        return true;
    }

    private static bool TryReadGrid(RegionInfo region, out byte[] types, out byte[] extras, out string error)
    {
        types = extras = [];
        long cells = (long)region.ncol * region.nrow;
        if (region.ncol < 0 || region.nrow < 0 || cells > MaxCells)
        {
            error = $"a grid of {region.ncol} × {region.nrow} cells is not allowed";
            return false;
        }
        if (cells > 0 && (region.gwidth <= 0 || region.gheight <= 0))
        {
            error = $"the cell size {region.gwidth} × {region.gheight} is not positive";
            return false;
        }
        types = new byte[cells];
        extras = new byte[cells];
        return TryReadLayer(region.grids, "grids", types, out error)
            && TryReadLayer(region.gridEXs, "gridEXs", extras, out error);
    }

    private static bool TryReadLayer(string? text, string key, byte[] layer, out string error)
    {
        if (layer.Length == 0)
        {
            error = "";
            return true;
        }
        string[] parts = (text ?? "").Split(',');
        if (parts.Length < layer.Length)
        {
            error = $"'{key}' has {parts.Length} parts, fewer than the {layer.Length} cells";
            return false;
        }
        for (int i = 0; i < layer.Length; i++)
        {
            if (!byte.TryParse(parts[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out layer[i]))
            {
                string part = parts[i].Length > 20 ? parts[i][..20] + "…" : parts[i];
                error = $"'{key}' part {i} ('{part}') is not a number from 0 to 255";
                return false;
            }
        }
        error = "";
        return true;
    }

    private static bool TryReadJumps(RegionInfo region, out Dictionary<byte, JumpInfo> jumps, out string error)
    {
        jumps = new Dictionary<byte, JumpInfo>();
        JumpInfo?[] infos = region.jumpInfos ?? [];
        for (int i = 0; i < infos.Length; i++)
        {
            JumpInfo? info = infos[i];
            if (info == null)
            {
                error = $"'jumpInfos[{i}]' is null";
                return false;
            }
            byte key = (byte)info.jumpId;
            if (!jumps.TryAdd(key, info))
            {
                error = $"the connections {jumps[key].jumpId} and {info.jumpId} share the key {key}";
                return false;
            }
        }
        error = "";
        return true;
    }

    private static bool TryReadWaters(RegionInfo region, int renderers, out WaterVertInfo[] records,
        out WaterMeshData[] meshes, out string error)
    {
        WaterVertInfo?[] given = region.waterVerts ?? [];
        records = new WaterVertInfo[given.Length];
        meshes = new WaterMeshData[given.Length];
        if (given.Length > renderers)
        {
            error = $"{given.Length} water records for {renderers} water renderers";
            return false;
        }
        for (int i = 0; i < given.Length; i++)
        {
            records[i] = given[i] ?? new WaterVertInfo();
            if (!WaterMeshData.TryParse(records[i].waterVerts, out WaterMeshData? mesh, out error))
            {
                error = $"'waterVerts[{i}]': {error}";
                return false;
            }
            meshes[i] = mesh;
        }
        error = "";
        return true;
    }
}
