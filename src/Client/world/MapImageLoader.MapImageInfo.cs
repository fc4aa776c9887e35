using Engine;

namespace Client;

public partial class MapImageLoader
{
    /// <summary>
    /// A tile: its <see cref="MapImage"/> and the handle of its texture's load (or none). A record is made once per
    /// tile object and then moves between the board and the pool; it keeps its texture callback and its stand-by
    /// coordinates, so loading it again makes nothing new.
    /// </summary>
    public sealed class MapImageInfo
    {
        public MapImage image;
        public AssetBundleLoader? loader;

        internal int row;
        internal int col;

        /// <summary>The tile's own texture has arrived since it was last loaded.</summary>
        internal bool hasImage;

        internal readonly Vector2[] standbyUV = new Vector2[4];
        internal LoadAssetCallback? onTexture;

        public MapImageInfo(MapImage image) => this.image = image;
    }
}
