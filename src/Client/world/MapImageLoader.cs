using System.Globalization;
using Engine;

namespace Client;

/// <summary>
/// Streams the map picture as 512 × 512 tiles around the view centre that the map camera reports. Tile (row, col)
/// covers x from col × 512 and z from row × 892.6447; row 0 is nearest z = 0. The tiles of the rows and columns that
/// the screen needs are loaded, one more row and column on each side are kept, the rest go back to a pool; tile
/// objects are copies of the template "image" and are never destroyed. While a tile's texture is on its way the
/// matching part of the whole-map picture stands in, and a far background quad ("bg") is shown behind the map.
/// <para>
/// The board is sized from the map (rows × columns of the picture), so a picture of any size fits. The board, the
/// pool and each tile's callback are made once; a view that moves makes no new tile objects. Main thread only.
/// </para>
/// </summary>
public partial class MapImageLoader : ScriptBehaviour
{
    /// <summary>The progress of <see cref="SetMapImage"/>, from 0 to 1.</summary>
    public delegate void ImageLoaderCallback(float progress);

    public const string SizeTableBundle = "assets/map/background/background.vessarn";
    public const string SizeTableAsset = "background.bytes";

    /// <summary>The row under a z: the divisor the window uses, a hair above a tile's depth.</summary>
    private const float RowDivisor = 892.6448f;
    private const float PerPixel = 0.001953125f;

    /// <summary>Width of a tile in world units.</summary>
    public float width = 512f;

    /// <summary>Depth of a tile row in world units (512 picture pixels at 1.7434468 units each).</summary>
    public float height = 892.6447f;

    private int m_mapId;
    private int m_mapHeight;
    private int m_mapWidth;
    private int m_mapRow;
    private int m_mapCol;
    private readonly Dictionary<int, Vector2> m_bgDict = new();
    private MapImageInfo?[] m_mapImageBoard = [];
    private string?[] m_tileBundles = [];
    private string?[] m_tileAssets = [];
    private GameObject? m_imageTemplate;
    private readonly List<MapImageInfo> m_mapImagePool = new();
    private AssetBundleLoader? m_mapBgLoader;
    private MapBgImage? m_mapBgImage;
    private int m_mapBgId;
    private AssetBundleLoader? m_mapSmallLoader;
    private Texture2D? m_mapSmallTexture;
    private bool m_updateWhenSmallMapLoad;

    private bool m_initialised;
    private Color m_color = Color.white;
    private Vector3 m_showPosition;
    private int m_tilesMade;
    private ITileAssets m_assets = ResourceTileAssets.Instance;

    /// <summary>The id of the map shown; 0 for none.</summary>
    public int MapId => m_mapId;
    public int MapWidth => m_mapWidth;
    public int MapHeight => m_mapHeight;
    public int MapRow => m_mapRow;
    public int MapCol => m_mapCol;

    /// <summary>The id of the far background shown; 0 for none.</summary>
    public int MapBgId => m_mapBgId;

    /// <summary>The colour last set with <see cref="SetMapColor"/>.</summary>
    public Color MapColor => m_color;

    /// <summary>The view centre of the last <see cref="UpdateShowPosition"/>.</summary>
    public Vector3 ShowPosition => m_showPosition;

    /// <summary>Tile objects copied from the template so far.</summary>
    public int TilesMade => m_tilesMade;

    /// <summary>Tiles waiting in the pool.</summary>
    public int PoolCount => m_mapImagePool.Count;

    /// <summary>Far background sizes by id, from the size table.</summary>
    public IReadOnlyDictionary<int, Vector2> BackgroundSizes => m_bgDict;

    /// <summary>The whole-map picture has been asked for and has not arrived: a refresh waits for it.</summary>
    public bool RefreshWhenSmallMapLoads => m_updateWhenSmallMapLoad;

    internal ITileAssets Assets
    {
        get => m_assets;
        set => m_assets = value ?? ResourceTileAssets.Instance;
    }

    /// <summary>The tile at (row, col) of the board, or null.</summary>
    public MapImageInfo? TileAt(int row, int col) =>
        row >= 0 && row < m_mapRow && col >= 0 && col < m_mapCol ? m_mapImageBoard[row * m_mapCol + col] : null;

    public static string TileBundle(int mapId, int row, int col) => $"assets/map/{mapId}/textures/{TileAsset(mapId, row, col)}.vessarn";

    public static string TileAsset(int mapId, int row, int col) => $"{mapId}_{row}_{col}";

    public static string SmallBundle(int mapId) => $"assets/map/{mapId}/{mapId}_small.vessarn";

    public static string SmallAsset(int mapId) => $"{mapId}_small";

    public static string BackgroundBundle(int id) => $"assets/map/background/textures/{BackgroundAsset(id)}.vessarn";

    public static string BackgroundAsset(int id) => id.ToString(CultureInfo.InvariantCulture);

    private void Start() => Initialise();

    /// <summary>
    /// The first-frame work, done once: asks for the size table, empties the board and finds "bg" and the template
    /// "image" under "Background" of the object tagged "Map" (this object when there is none); the template is the
    /// first tile used. Runs on the first frame, or earlier when a map is started before it.
    /// </summary>
    internal void Initialise()
    {
        if (m_initialised)
            return;
        m_initialised = true;
        RequestSizeTable();
        Array.Clear(m_mapImageBoard);
        Transform background = FindBackground() ?? transform;
        Transform? bg = background.Find("bg");
        m_mapBgImage = bg == null ? null : bg.GetComponent<MapBgImage>();
        if (m_mapBgImage == null)
            XLog.LogWarning("MapImageLoader: \"Background/bg\" has no MapBgImage; the far background stays hidden");
        Transform? image = background.Find("image");
        MapImage? template = image == null ? null : image.GetComponent<MapImage>();
        if (template == null)
        {
            XLog.LogWarning("MapImageLoader: \"Background/image\" has no MapImage; no tile can be shown");
            return;
        }
        m_imageTemplate = template.gameObject;
        template.UnActive();
        m_mapImagePool.Add(new MapImageInfo(template));
    }

    /// <summary>Starts map <paramref name="mapId"/> with a picture of <paramref name="mwidth"/> ×
    /// <paramref name="mheight"/> pixels and far background <paramref name="id"/>; reports 1 before it returns.</summary>
    public void SetMapImage(int mapId, int mwidth, int mheight, int id, int speed, int rot, ImageLoaderCallback? callback)
    {
        Initialise();
        ResetMapImageBoard();
        ResetMapBgImage();
        m_mapId = mapId;
        m_mapHeight = mheight;
        m_mapWidth = mwidth;
        m_mapRow = Math.Max(0, (int)MathF.Ceiling(mheight * PerPixel));
        m_mapCol = Math.Max(0, (int)MathF.Ceiling(mwidth * PerPixel));
        int cells = m_mapRow * m_mapCol;
        if (m_mapImageBoard.Length < cells)
        {
            m_mapImageBoard = new MapImageInfo?[cells];
            m_tileBundles = new string?[cells];
            m_tileAssets = new string?[cells];
        }
        // The names of a tile are made on its first load and kept for the map.
        Array.Clear(m_tileBundles);
        Array.Clear(m_tileAssets);

        m_updateWhenSmallMapLoad = false;
        m_mapSmallTexture = null;
        m_assets.DestroyBundleLoader(m_mapSmallLoader);
        m_mapSmallLoader = null;
        int requested = mapId;
        m_mapSmallLoader = Request(SmallBundle(mapId), SmallAsset(mapId), typeof(Texture2D), loaded =>
        {
            if (requested != m_mapId || loaded is not Texture2D texture)
                return;
            m_mapSmallTexture = texture;
            if (!m_updateWhenSmallMapLoad)
                return;
            m_updateWhenSmallMapLoad = false;
            CameraController? camera = GlobalObject.Instance.CameraCtrl;
            if (camera != null)
                camera.UpdateMapShowPosition();
        });

        LoadBgImage(id, speed, rot);
        callback?.Invoke(1f);
    }

    /// <summary>Releases the far tiles and loads the missing ones around <paramref name="position"/> for a screen of
    /// <paramref name="showrow"/> rows and <paramref name="showcol"/> columns.</summary>
    public void UpdateShowPosition(Vector3 position, int showrow, int showcol)
    {
        m_showPosition = position;
        if (m_mapRow == 0 || m_mapCol == 0)
            return;
        if (!float.IsFinite(position.x) || !float.IsFinite(position.z))
        {
            XLog.LogError("MapImageLoader.UpdateShowPosition: the view centre {0} is not a number", position);
            return;
        }
        int hr = showrow / 2, hc = showcol / 2;
        int r = (int)Math.Clamp(position.z / RowDivisor, int.MinValue / 4, int.MaxValue / 4);
        int c = (int)Math.Clamp(position.x * PerPixel, int.MinValue / 4, int.MaxValue / 4);

        for (int row = 0; row < m_mapRow; row++)
        {
            if (row < r - hr - 1 || row >= r + hr + 2)
            {
                for (int col = 0; col < m_mapCol; col++)
                    Release(row, col);
            }
            else
            {
                for (int col = 0; col < m_mapCol; col++)
                {
                    if (col < c - hc - 1 || col >= c + hc + 2)
                        Release(row, col);
                }
            }
        }

        int rowEnd = Math.Min(r + hr, m_mapRow - 1), colEnd = Math.Min(c + hc, m_mapCol - 1);
        for (int row = Math.Max(r - hr, 0); row <= rowEnd; row++)
        {
            for (int col = Math.Max(c - hc, 0); col <= colEnd; col++)
            {
                if (m_mapImageBoard[row * m_mapCol + col] == null)
                    LoadTile(row, col);
            }
        }

        if (m_mapSmallTexture == null)
            m_updateWhenSmallMapLoad = true;
    }

    /// <summary>Tints every tile on the board and the far background; pooled tiles keep the colour they had.</summary>
    public void SetMapColor(Color color)
    {
        m_color = color;
        for (int i = 0; i < m_mapRow * m_mapCol; i++)
            m_mapImageBoard[i]?.image.SetColor(color);
        if (m_mapBgImage != null)
            m_mapBgImage.SetColor(color);
    }

    /// <summary>Returns every tile on the board to the pool; the map id becomes 0.</summary>
    public void ResetMapImageBoard()
    {
        for (int row = 0; row < m_mapRow; row++)
            for (int col = 0; col < m_mapCol; col++)
                Release(row, col);
        m_mapId = 0;
    }

    /// <summary>Hides the far background and lets go of its texture; its id becomes 0.</summary>
    public void ResetMapBgImage()
    {
        if (m_mapBgImage != null)
            m_mapBgImage.UnActive();
        m_assets.DestroyBundleLoader(m_mapBgLoader);
        m_mapBgLoader = null;
        m_mapBgId = 0;
    }

    /// <summary>Shows far background <paramref name="id"/> (0 hides it); the id shown already does nothing.</summary>
    public void LoadBgImage(int id, int speed, int rot)
    {
        if (id == m_mapBgId)
            return;
        m_assets.DestroyBundleLoader(m_mapBgLoader);
        m_mapBgLoader = null;
        m_mapBgId = id;
        if (id == 0)
        {
            if (m_mapBgImage != null)
                m_mapBgImage.UnActive();
            return;
        }
        m_mapBgLoader = Request(BackgroundBundle(id), BackgroundAsset(id), typeof(Texture2D), loaded =>
        {
            if (m_mapBgImage == null || id != m_mapBgId)
                return;
            if (loaded is not Texture2D texture)
            {
                m_mapBgImage.UnActive();
                return;
            }
            if (!m_bgDict.TryGetValue(id, out Vector2 size))
            {
                XLog.LogError("MapImageLoader: the far background {0} is not in the size table; it stays hidden", id);
                m_mapBgImage.UnActive();
                return;
            }
            m_mapBgImage.SetImage(texture, size, speed, rot);
        });
    }

    /// <summary>
    /// Reads size-table records ("b", one skipped character, then id, width and height, each ended by a space) into
    /// <paramref name="into"/>. A record without its spaces, a number that does not read or an id given twice stops
    /// the reading; the records before it stay. Returns the number of records added; <paramref name="error"/> is ""
    /// when the whole text was read.
    /// </summary>
    public static int ReadSizeTable(string? text, Dictionary<int, Vector2> into, out string error)
    {
        error = "";
        if (string.IsNullOrEmpty(text))
            return 0;
        int added = 0;
        int a = text.IndexOf('b');
        while (a >= 0)
        {
            int idEnd = a + 2 <= text.Length ? text.IndexOf(' ', a + 2) : -1;
            int widthEnd = idEnd < 0 ? -1 : text.IndexOf(' ', idEnd + 1);
            int heightEnd = widthEnd < 0 ? -1 : text.IndexOf(' ', widthEnd + 1);
            if (heightEnd < 0)
            {
                error = $"the record at {a} does not end with a space after its height";
                return added;
            }
            if (!int.TryParse(text.AsSpan(a + 2, idEnd - a - 2), NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)
                || !float.TryParse(text.AsSpan(idEnd + 1, widthEnd - idEnd - 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float w)
                || !float.TryParse(text.AsSpan(widthEnd + 1, heightEnd - widthEnd - 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float h))
            {
                error = $"the record at {a} has a number that does not read";
                return added;
            }
            if (!into.TryAdd(id, new Vector2(w, h)))
            {
                error = $"the background {id} is given twice";
                return added;
            }
            added++;
            a = text.IndexOf('b', heightEnd);
        }
        return added;
    }

    // A bundle that no manifest lists can never load: its callback gets null at once, and no download is asked for.
    private AssetBundleLoader? Request(string bundle, string asset, Type type, LoadAssetCallback callback)
    {
        if (m_assets.IsAssetBundlePacked(bundle))
            return m_assets.LoadAsset(bundle, asset, type, callback);
        callback(null);
        return null;
    }

    private void RequestSizeTable()
    {
        AssetBundleLoader? handle = null;
        bool returned = false, done = false;
        handle = Request(SizeTableBundle, SizeTableAsset, typeof(TextAsset), loaded =>
        {
            done = true;
            ReadSizeTable((loaded as TextAsset)?.text, m_bgDict, out string error);
            if (error.Length > 0)
                XLog.LogError("MapImageLoader: {0}: {1}", SizeTableAsset, error);
            // The text is copied out; a handle that arrived later is let go here.
            if (returned)
                m_assets.DestroyBundleLoader(handle);
        });
        returned = true;
        if (done)
            m_assets.DestroyBundleLoader(handle);
    }

    private void LoadTile(int row, int col)
    {
        MapImageInfo? info = TakeTile();
        if (info == null)
            return;
        info.row = row;
        info.col = col;
        info.hasImage = false;
        info.onTexture ??= loaded => OnTileTexture(info, loaded);
        int index = row * m_mapCol + col;
        m_mapImageBoard[index] = info;
        string bundle = m_tileBundles[index] ??= TileBundle(m_mapId, row, col);
        string asset = m_tileAssets[index] ??= TileAsset(m_mapId, row, col);
        info.loader = Request(bundle, asset, typeof(Texture2D), info.onTexture);
        if (!info.hasImage && m_mapSmallTexture != null && m_assets.IsAssetBundlePacked(bundle))
            info.image.SetImage(Place(row, col), m_mapSmallTexture, StandbyUV(info));
    }

    private void OnTileTexture(MapImageInfo info, Engine.Object? loaded)
    {
        if (loaded is not Texture2D texture || TileAt(info.row, info.col) != info)
            return;
        info.image.SetImage(Place(info.row, info.col), texture);
        info.hasImage = true;
    }

    /// <summary>The tile's part of the whole-map picture, in vertex order; the last column and row reach 1.</summary>
    private Vector2[] StandbyUV(MapImageInfo info)
    {
        float left = info.col * 512f / m_mapWidth;
        float right = info.col == m_mapCol - 1 ? 1f : (info.col + 1) * 512f / m_mapWidth;
        float bottom = info.row * 512f / m_mapHeight;
        float top = info.row == m_mapRow - 1 ? 1f : (info.row + 1) * 512f / m_mapHeight;
        Vector2[] uv = info.standbyUV;
        uv[0] = new Vector2(left, top);
        uv[1] = new Vector2(right, top);
        uv[2] = new Vector2(left, bottom);
        uv[3] = new Vector2(right, bottom);
        return uv;
    }

    private Vector3 Place(int row, int col) => new(col * width, 0f, row * height);

    private MapImageInfo? TakeTile()
    {
        int last = m_mapImagePool.Count - 1;
        if (last >= 0)
        {
            MapImageInfo info = m_mapImagePool[last];
            m_mapImagePool.RemoveAt(last);
            return info;
        }
        if (m_imageTemplate == null)
            return null;
        GameObject copy = Instantiate(m_imageTemplate, m_imageTemplate.transform.parent);
        MapImage? image = copy.GetComponent<MapImage>();
        if (image == null)
            return null;
        m_tilesMade++;
        return new MapImageInfo(image);
    }

    private void Release(int row, int col)
    {
        int index = row * m_mapCol + col;
        MapImageInfo? info = m_mapImageBoard[index];
        if (info == null)
            return;
        m_mapImageBoard[index] = null;
        info.image.UnActive();
        m_assets.DestroyBundleLoader(info.loader);
        info.loader = null;
        info.hasImage = false;
        m_mapImagePool.Add(info);
    }

    private static Transform? FindBackground()
    {
        if (!TagManager.IsTagDefined("Map"))
            return null;
        GameObject? map = GameObject.FindWithTag("Map");
        return map == null ? null : map.transform.Find("Background");
    }
}
