using Engine;

namespace Client;

/// <summary>The scripts' questions about network reachability, answered from the engine's report.</summary>
public static class NetHelper
{
    /// <summary>Reachable by carrier data or a local area network.</summary>
    public static bool HasNetWork() => Application.internetReachability != NetworkReachability.NotReachable;

    public static bool IsCarrierNetWork() => Application.internetReachability == NetworkReachability.ReachableViaCarrierDataNetwork;

    public static bool IsWiFiNetWork() => Application.internetReachability == NetworkReachability.ReachableViaLocalAreaNetwork;
}
