namespace Engine;

/// <summary>How the device reaches the internet (<see cref="Application.internetReachability"/>).</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
