using Engine;

namespace Client;

/// <summary>
/// The current map, process-wide: its nav mesh (a handle of the navigation library), its cell grid (a type
/// layer and an extra-byte layer), its jump table, its extent, the ground collider and the water meshes.
/// Scripts call <see cref="InitMap"/> once and <see cref="LoadMap"/> for each map, then query cells and
/// paths. Main thread only.
/// <para>
/// Cells: cell (row, col) covers x from col × gwidth and z from row × gheight; a point's column and row are
/// its coordinates divided by the cell size and truncated toward zero, and each is checked against the grid on
/// its own, so a point past the end of a row reads 0 rather than a cell of the next row. Every query answers 0
/// outside the grid and before the first map. Cell types 252 (blocked), 253 (region; the extra byte is the
/// region id) and 254 (jump; the extra byte is the connection's key) are what the nav-mesh agent obeys.
/// </para>
/// <para>
/// A load reads and checks the whole configuration before it replaces anything: a bundle that does not
/// load or a file that breaks the format leaves the earlier map in place, logs an error and clears the map id,
/// so the same id loads when asked again.
/// </para>
/// </summary>
public class MapManager : INavMapQueries
{
    /// <summary>World units along z per pixel of the map picture.</summary>
    public const float DepthPerPixel = 1.7434468f;

    public const byte BlockedType = 252;
    public const byte RegionType = 253;
    public const byte JumpType = 254;

    /// <summary>The progress of a map load: 0.1 once the configuration is in, 1 when the map is shown.</summary>
    public delegate void MapLoadCallback(float progress);

    private int m_mapID;
    private float m_mapWidth;
    private float m_mapHeight;
    private int m_planeWidth;
    private int m_planeHeight;
    private int m_gridWidth;
    private int m_gridHeight;
    private int m_gridRowNum;
    private int m_gridColNum;
    private byte[]? m_gridAttributes;
    private byte[]? m_gridEXAttributes;
    private MapImageLoader? m_mapimageLoader;
    private IntPtr m_navMesh;
    private Transform? m_planeCollider;
    private readonly List<MeshRenderer> m_waters = new();
    private readonly List<int> m_mapPoints = new();
    private readonly Dictionary<byte, JumpInfo> m_offConnections = new();
    private static MapManager? m_instance;

    private readonly List<Mesh?> m_waterMeshes = new();
    private readonly Stack<int> m_fillWork = new();
    private readonly HashSet<int> m_filled = new();
    private readonly float[] m_start = new float[3];
    private readonly float[] m_end = new float[3];
    private readonly float[] m_hit = new float[3];

    public static MapManager GetInstance() => m_instance ??= new MapManager();

    /// <summary>The tile loader <see cref="InitMap"/> made, or null.</summary>
    public MapImageLoader? ImageLoader => m_mapimageLoader;

    /// <summary>The water renderers, in the order of the region file's water records.</summary>
    public IReadOnlyList<MeshRenderer> Waters => m_waters;

    /// <summary>The cells the last <see cref="SetBlockMapPointType"/> changed, as indices col + ncol × row.</summary>
    public IReadOnlyList<int> MapPoints => m_mapPoints;

    /// <summary>The nav-mesh handle of the last map loaded; 0 before the first.</summary>
    public IntPtr NavMesh => m_navMesh;

    public int GridColNum => m_gridColNum;
    public int GridRowNum => m_gridRowNum;
    public int GridWidth => m_gridWidth;
    public int GridHeight => m_gridHeight;

    static MapManager() => Runtime.AfterReset += ResetForTests;

    internal static void ResetForTests() => m_instance = null;

    /// <summary>
    /// While no tile loader exists (once per process, or again after the scene holding it is gone): adds the tile
    /// loader to the child "Background" of the object tagged "Map" and registers the mesh renderer of
    /// "Background/Waters/WaterPlane" as a water renderer, dropping those of a scene that is gone. Without those
    /// objects it logs an error and does nothing, so a later call can try again.
    /// </summary>
    public void InitMap()
    {
        if (m_mapimageLoader != null)
            return;
        Transform? background = FindBackground();
        if (background == null)
        {
            XLog.LogError("InitMap: the scene has no object tagged \"Map\" with a child \"Background\"");
            return;
        }
        m_mapimageLoader = background.gameObject.AddComponent<MapImageLoader>();
        // Renderers of an earlier scene are gone; a record must not be spent on them.
        for (int i = m_waters.Count - 1; i >= 0; i--)
        {
            if (m_waters[i] == null)
            {
                m_waters.RemoveAt(i);
                m_waterMeshes.RemoveAt(i);
            }
        }
        Transform? water = background.Find("Waters/WaterPlane");
        MeshRenderer? renderer = water == null ? null : water.GetComponent<MeshRenderer>();
        if (renderer != null)
        {
            m_waters.Add(renderer);
            m_waterMeshes.Add(null);
        }
    }

    /// <summary>
    /// Loads map <paramref name="mapid"/> from its configuration bundle "assets/map/{id}/{id}_cfg.vessarn".
    /// The callback receives 0.1 and then 1 when it loads, a single 1 when the id is the current one or when the
    /// bundle does not load, and nothing when the configuration is malformed (the error is logged).
    /// <paramref name="posX"/> and <paramref name="posY"/> are not used. When the bundle arrives later, its
    /// handle is kept until it has; a load that another <see cref="LoadMap"/> or <see cref="DestroyMap"/>
    /// overtook meanwhile is dropped when it arrives.
    /// </summary>
    public void LoadMap(int mapid, int posX, int posY, MapLoadCallback? callback)
    {
        if (mapid == m_mapID)
        {
            callback?.Invoke(1f);
            return;
        }
        Resources.UnloadUnusedAssets();
        GC.Collect();
        m_mapID = mapid;

        string path = $"assets/map/{mapid}/{mapid}_cfg.vessarn";
        ResourceManager resources = ResourceManager.GetInstance();
        AssetBundleLoader? handle = null;
        bool returned = false, completed = false;
        handle = resources.LoadAssetBundle(path, loaded =>
        {
            if (completed)
                return;
            completed = true;
            try
            {
                Complete(mapid, loaded as AssetBundle, callback);
            }
            finally
            {
                // Released here when the bundle came later; a handle released earlier would lose this call.
                if (returned)
                    resources.DestroyBundleLoader(handle);
            }
        });
        returned = true;
        if (completed || handle == null)
            resources.DestroyBundleLoader(handle);
    }

    /// <summary>Empties the tile board and hides the far background; the map id becomes 0. The grid, the jump
    /// table and the nav mesh stay, so queries keep answering from the last map until the next load.</summary>
    public void DestroyMap()
    {
        if (m_mapimageLoader != null)
        {
            m_mapimageLoader.ResetMapImageBoard();
            m_mapimageLoader.ResetMapBgImage();
        }
        m_mapID = 0;
    }

    public void UpdateMapShowPosition(Vector3 position, int showrow, int showcol)
    {
        if (m_mapimageLoader != null)
            m_mapimageLoader.UpdateShowPosition(position, showrow, showcol);
    }

    public void SetMapColor(Color color)
    {
        if (m_mapimageLoader != null)
            m_mapimageLoader.SetMapColor(color);
    }

    /// <summary>The cell type at the point; 0 outside the grid and before the first map.</summary>
    public byte GetMapPointType(Vector3 pos)
    {
        int index = CellIndex(pos);
        return index < 0 ? (byte)0 : m_gridAttributes![index];
    }

    /// <summary>The cell type and extra byte at the point; both 0 outside the grid and before the first map.</summary>
    public void GetMapPointType(Vector3 pos, out byte grid, out byte gridEX)
    {
        int index = CellIndex(pos);
        grid = index < 0 ? (byte)0 : m_gridAttributes![index];
        gridEX = index < 0 ? (byte)0 : m_gridEXAttributes![index];
    }

    /// <summary>The connection with this key in the current jump table; false and null when there is none.</summary>
    public bool GetOffConnection(byte jump, out JumpInfo? info) => m_offConnections.TryGetValue(jump, out info);

    /// <summary>
    /// Gives every cell holding the low byte of <paramref name="oldType"/> that is joined to the cell at the point
    /// through its eight neighbours (sides and corners, inside the grid) the low byte of <paramref name="newType"/>; the changed
    /// cells are listed in <see cref="MapPoints"/>. Nothing changes when the start cell holds another type or lies
    /// outside the grid. The extra bytes stay.
    /// </summary>
    public void SetBlockMapPointType(Vector3 pos, int oldType, int newType)
    {
        if (m_gridAttributes == null)
            return;
        m_mapPoints.Clear();
        m_filled.Clear();
        int start = CellIndex(pos);
        if (start < 0)
            return;
        byte from = (byte)oldType, to = (byte)newType;
        byte[] cells = m_gridAttributes;
        int ncol = m_gridColNum;
        m_fillWork.Clear();
        m_fillWork.Push(start);
        while (m_fillWork.Count > 0)
        {
            int i = m_fillWork.Pop();
            if (cells[i] != from || !m_filled.Add(i))
                continue;
            m_mapPoints.Add(i);
            cells[i] = to;
            int row = i / ncol, col = i - row * ncol;
            bool up = row > 0, down = row + 1 < m_gridRowNum, left = col > 0, right = col + 1 < ncol;
            // Pushed in reverse of the visiting order (the row above from the right, the row itself, the row below
            // from the right), so the work list pops them as a recursive fill would visit them.
            if (down && left) m_fillWork.Push(i + ncol - 1);
            if (down) m_fillWork.Push(i + ncol);
            if (down && right) m_fillWork.Push(i + ncol + 1);
            if (left) m_fillWork.Push(i - 1);
            if (right) m_fillWork.Push(i + 1);
            if (up && left) m_fillWork.Push(i - ncol - 1);
            if (up) m_fillWork.Push(i - ncol);
            if (up && right) m_fillWork.Push(i - ncol + 1);
        }
    }

    /// <summary>Replaces the low byte of <paramref name="oldType"/> by that of <paramref name="newType"/> in every cell.</summary>
    public void ReplaceMapPointType(int oldType, int newType)
    {
        if (m_gridAttributes == null)
            return;
        byte from = (byte)oldType, to = (byte)newType;
        for (int i = 0; i < m_gridAttributes.Length; i++)
        {
            if (m_gridAttributes[i] == from)
                m_gridAttributes[i] = to;
        }
    }

    /// <summary>
    /// A path on the current nav mesh, written to <paramref name="pathpoints"/> four floats per corner
    /// (x, y, z, distance to the next corner, 0 on the last). <paramref name="npoints"/> is the capacity in floats
    /// on entry, clamped to the array, and the floats written on return (0 for no path, else 8 or more).
    /// Returns the path length.
    /// </summary>
    public float FindPath(Vector3 s, Vector3 e, float[] pathpoints, ref int npoints)
    {
        if (pathpoints == null)
        {
            npoints = 0;
            return 0f;
        }
        npoints = Math.Clamp(npoints, 0, pathpoints.Length);
        return RecastNavDll.FindPath(m_navMesh, Copy(s, m_start), Copy(e, m_end), pathpoints, ref npoints);
    }

    /// <summary>A straight walk on the current nav mesh: true when it could start; <paramref name="hitPoint"/> is
    /// always what the library wrote (the end when nothing blocks, the wall point otherwise).</summary>
    public bool Raycast(Vector3 s, Vector3 e, out Vector3 hitPoint)
    {
        int ok = RecastNavDll.Raycast(m_navMesh, Copy(s, m_start), Copy(e, m_end), m_hit);
        hitPoint = new Vector3(m_hit[0], m_hit[1], m_hit[2]);
        return ok != 0;
    }

    /// <summary>The length of the path between the points; 0 when there is none.</summary>
    public float GetPathLength(Vector3 s, Vector3 e) =>
        RecastNavDll.GetPathLength(m_navMesh, Copy(s, m_start), Copy(e, m_end));

    /// <summary>True when the nav mesh has a polygon at or near the point.</summary>
    public bool IsWalkingPoint(Vector3 point) => RecastNavDll.FindNearestPoly(m_navMesh, Copy(point, m_start)) != 0;

    public float MapWidth() => m_mapWidth;
    public float MapHeight() => m_mapHeight;
    public float PlaneWidth() => m_planeWidth;
    public float PlaneHeight() => m_planeHeight;
    public float PlaneViewWidth() => 0f;
    public float PlaneViewHeight() => 0f;
    public int MapID() => m_mapID;

    private void Complete(int mapid, AssetBundle? bundle, MapLoadCallback? callback)
    {
        if (m_mapID != mapid)
        {
            XLog.LogWarning("LoadMap {0}: the load was overtaken by another and is dropped", mapid);
            return;
        }
        if (bundle == null)
        {
            m_mapID = 0;
            XLog.LogError("LoadMap {0}: the configuration bundle did not load", mapid);
            callback?.Invoke(1f);
            return;
        }
        TextAsset? nav = bundle.LoadAsset<TextAsset>(mapid + "_nav");
        TextAsset? region = bundle.LoadAsset<TextAsset>(mapid + "_region");
        string error;
        MapConfig? config = null;
        if (nav == null || region == null)
            error = $"the bundle has no {(nav == null ? mapid + "_nav" : mapid + "_region")}";
        else
            ReadConfig(nav.bytes, region.text, out config, out error);
        if (config == null)
        {
            m_mapID = 0;
            XLog.LogError("LoadMap {0}: {1}", mapid, error);
            return;
        }
        Commit(config);
        callback?.Invoke(0.1f);

        RegionInfo info = config.Region;
        if (m_mapimageLoader != null)
            m_mapimageLoader.SetMapImage(m_mapID, info.mwidth, info.mheight, info.bg, info.mapSpeed, info.mapRot,
                p => callback?.Invoke(0.1f + 0.9f * p));
        else
            callback?.Invoke(1f);
        BuildWaters(config);
        if (m_mapimageLoader != null)
            m_mapimageLoader.SetMapColor(Color.white);
    }

    private void ReadConfig(byte[] nav, string region, out MapConfig? config, out string error)
    {
        try
        {
            MapConfigReader.TryRead(nav, region, m_waters.Count, out config, out error);
        }
        catch (Exception e)
        {
            config = null;
            error = "the configuration could not be read: " + e.Message;
        }
    }

    private void Commit(MapConfig config)
    {
        RegionInfo info = config.Region;
        m_navMesh = config.NavMesh;
        m_mapWidth = info.mwidth;
        m_mapHeight = info.mheight * DepthPerPixel;
        m_planeWidth = info.pwidth;
        m_planeHeight = info.pheight;
        m_gridWidth = info.gwidth;
        m_gridHeight = info.gheight;
        m_gridColNum = info.ncol;
        m_gridRowNum = info.nrow;
        m_gridAttributes = config.Types;
        m_gridEXAttributes = config.Extras;
        m_offConnections.Clear();
        foreach (var (key, jump) in config.Jumps)
            m_offConnections.Add(key, jump);
        SizePlaneCollider();
    }

    private void SizePlaneCollider()
    {
        if (m_planeCollider == null)
        {
            Transform? background = FindBackground();
            m_planeCollider = background == null ? null : background.Find("PlaneCollider");
        }
        if (m_planeCollider == null)
            return;
        m_planeCollider.localScale = new Vector3(m_planeWidth, 1f, m_planeHeight);
        m_planeCollider.localPosition = new Vector3(m_planeWidth * 0.5f, 0f, m_planeHeight * 0.5f);
    }

    private void BuildWaters(MapConfig config)
    {
        for (int i = 0; i < m_waters.Count; i++)
        {
            MeshRenderer renderer = m_waters[i];
            if (renderer == null)
                continue;
            if (i >= config.WaterMeshes.Length)
            {
                renderer.enabled = false;
                continue;
            }
            MeshFilter? filter = renderer.GetComponent<MeshFilter>();
            if (filter != null)
            {
                Mesh? old = m_waterMeshes[i];
                Mesh mesh = config.WaterMeshes[i].ToMesh("Water" + i);
                filter.sharedMesh = mesh;
                m_waterMeshes[i] = mesh;
                if (old != null)
                    Engine.Object.Destroy(old);
            }
            renderer.enabled = true;
            Material? material = renderer.material;
            if (material != null)
                SetWaterMaterial(material, config.WaterRecords[i]);
        }
    }

    private static void SetWaterMaterial(Material material, WaterVertInfo w)
    {
        material.SetFloat("_Indentity", w.indentity);
        material.SetFloat("_SpeedX", w.waveSpeedX);
        material.SetFloat("_SpeedY", w.waveSpeedY);
        material.SetFloat("_WindX", w.windSpeedX);
        material.SetFloat("_WindY", w.windSpeedY);
        material.SetColor("_Color", new Color(w.waterColor.x, w.waterColor.y, w.waterColor.z, w.waterColor.w));
        material.SetColor("_Specular", new Color(w.lightColor.x, w.lightColor.y, w.lightColor.z, w.waterColor.w));
        material.SetFloat("_Gloss", w.gloss);
        material.SetFloat("_BumpScale", w.bumpScale);
        material.SetTextureScale("_MainTex", w.mainTiling);
        material.SetTextureScale("_NoiseTex", w.noiseTiling);
    }

    // The flat index of the cell at the point, or -1 outside the grid (each of column and row checked on its own).
    private int CellIndex(Vector3 pos)
    {
        if (m_gridAttributes == null || m_gridWidth <= 0 || m_gridHeight <= 0)
            return -1;
        float col = pos.x / m_gridWidth;
        float row = pos.z / m_gridHeight;
        // Truncation toward zero: anything above -1 and below the count names a cell.
        if (!(col > -1f && col < m_gridColNum && row > -1f && row < m_gridRowNum))
            return -1;
        return (int)col + m_gridColNum * (int)row;
    }

    private static Transform? FindBackground()
    {
        if (!TagManager.IsTagDefined("Map"))
            return null;
        GameObject? map = GameObject.FindWithTag("Map");
        return map == null ? null : map.transform.Find("Background");
    }

    private static float[] Copy(Vector3 v, float[] into)
    {
        into[0] = v.x;
        into[1] = v.y;
        into[2] = v.z;
        return into;
    }
}
