namespace Client;

public partial class ResourceUpdater
{
    /// <summary>One entry of the server list.</summary>
    public sealed class ResourceInfo
    {
        /// <summary>The path relative to the persistent root; the key of the entry.</summary>
        public string resPath = "";

        /// <summary>The path under which the file is stored (the same text as <see cref="resPath"/>).</summary>
        public string realResPath = "";

        /// <summary>32 lower-case hexadecimal digits; also the "?v=" value of the download URL.</summary>
        public string resMD5 = "";

        public ulong resSize;

        /// <summary>0 normal, 1 engine-level (app-private root), 2 senior replacing "luaupdate.vessarn", other: senior.</summary>
        public int resLevel;

        /// <summary>The package tier; for level 1 the engine version the file needs; -1 for an on-demand download.</summary>
        public int resPackage;

        public bool isencode;

        /// <summary>Downloaded, verified and put in place; a further download of this record succeeds at once.</summary>
        public volatile bool isdone;

        /// <summary>Taken for an on-demand download (fetched by the on-demand thread, counted in no run's total). A
        /// listed package of -1 is a tier like any other and does not make a record on-demand.</summary>
        internal bool onDemand;

        /// <summary>Attempts of an on-demand download of this record (at least 1).</summary>
        internal int missAttempts = 1;

        /// <summary>A download thread is fetching this record now (guarded by the normal wait list's lock).</summary>
        internal bool downloading;
    }
}
