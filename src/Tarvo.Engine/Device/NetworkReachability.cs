namespace Tarvo.Engine;

/// <summary>How the device reaches the internet, as the operating system sees it.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
