namespace Client;

/// <summary>
/// The region file of a map ("{id}_region" in its configuration bundle), read by field name. The cell layers
/// are "," joined decimal bytes, row 0 first; sizes are in picture pixels (<see cref="mwidth"/>,
/// <see cref="mheight"/>) or world units (plane, cell). Absent keys keep the values of a new record.
/// </summary>
public class RegionInfo
{
    public string grids = "";
    public int ncol;
    public int nrow;
    public int mwidth;
    public int mheight;
    public int pwidth;
    public int pheight;

    /// <summary>Carried in the file, not read.</summary>
    public int iwidth;

    /// <summary>Carried in the file, not read.</summary>
    public int iheight;

    public int gwidth;
    public int gheight;

    /// <summary>Id of the far background picture; 0 for none.</summary>
    public int bg;

    public int mapSpeed;
    public int mapRot;
    public string gridEXs = "";
    public JumpInfo[]? jumpInfos;
    public WaterVertInfo[]? waterVerts;
}
