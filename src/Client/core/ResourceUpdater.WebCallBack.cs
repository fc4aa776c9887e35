namespace Client;

public partial class ResourceUpdater
{
    /// <summary>The callback of every update step: sizes as the low 32 bits of their 64-bit values, and a text.
    /// Called on the main thread (the size alert on the thread that started the download).</summary>
    public delegate void WebCallBack(int totalSize, int curSize, string exData);
}
