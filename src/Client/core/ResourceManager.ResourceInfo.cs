namespace Client;

public partial class ResourceManager
{
    /// <summary>One record of the packaged list.</summary>
    public sealed class ResourceInfo
    {
        /// <summary>The relative path; the key of the packaged list.</summary>
        public string resPath = "";

        /// <summary>The relative path of the file under the packaged root (the same text as <see cref="resPath"/>).</summary>
        public string realResPath = "";

        /// <summary>32 lower-case hexadecimal digits.</summary>
        public string resMD5 = "";

        /// <summary>The file size in bytes.</summary>
        public ulong resSize;

        public ulong realSize;
        public ulong offset;
    }
}
