using Engine;

namespace Client;

/// <summary>
/// The tile streaming of the map picture, in its first form: it takes the calls the map manager makes and keeps
/// what they set (the map shown, its picture size, the far background, the view centre and the tint) without
/// loading tiles yet. <see cref="SetMapImage"/> reports 1 before it returns, as the full form does.
/// </summary>
public class MapImageLoader : ScriptBehaviour
{
    /// <summary>The progress of <see cref="SetMapImage"/>, from 0 to 1.</summary>
    public delegate void ImageLoaderCallback(float progress);

    private int m_mapId;
    private int m_mapWidth;
    private int m_mapHeight;
    private int m_mapBgId;
    private Color m_color = Color.white;
    private Vector3 m_showPosition;

    /// <summary>The id of the map shown; 0 for none.</summary>
    public int MapId => m_mapId;
    public int MapWidth => m_mapWidth;
    public int MapHeight => m_mapHeight;

    /// <summary>The id of the far background shown; 0 for none.</summary>
    public int MapBgId => m_mapBgId;

    public Color MapColor => m_color;
    public Vector3 ShowPosition => m_showPosition;

    public void SetMapImage(int mapId, int mwidth, int mheight, int id, int speed, int rot, ImageLoaderCallback? callback)
    {
        ResetMapImageBoard();
        ResetMapBgImage();
        m_mapId = mapId;
        m_mapWidth = mwidth;
        m_mapHeight = mheight;
        m_mapBgId = id;
        callback?.Invoke(1f);
    }

    public void UpdateShowPosition(Vector3 position, int showrow, int showcol) => m_showPosition = position;

    public void SetMapColor(Color color) => m_color = color;

    public void ResetMapImageBoard() => m_mapId = 0;

    public void ResetMapBgImage() => m_mapBgId = 0;
}
