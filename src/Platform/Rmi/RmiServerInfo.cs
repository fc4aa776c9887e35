namespace Platform.Rmi;

/// <summary>
/// The four numbers of set_rmiserver_info. The first two are the client's own (for example a game and a version
/// number): they travel to the server in each session's Hello and mean nothing to the library. The third is the
/// connect timeout in milliseconds (0 or less: 10 s), the fourth the call timeout in milliseconds (0 or less: none;
/// a pending call then waits until its reply comes or its session ends). They apply to sessions and calls started
/// after they are set.
/// </summary>
internal readonly record struct RmiServerInfo(int Client1, int Client2, int ConnectTimeoutSetting, int CallTimeoutSetting)
{
    public const int DefaultConnectTimeoutMs = 10_000;

    public int ConnectTimeoutMs => ConnectTimeoutSetting > 0 ? ConnectTimeoutSetting : DefaultConnectTimeoutMs;

    /// <summary>0 when calls wait without limit.</summary>
    public int CallTimeoutMs => CallTimeoutSetting > 0 ? CallTimeoutSetting : 0;
}
