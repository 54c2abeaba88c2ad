using System.Net;
using System.Net.NetworkInformation;

namespace Engine.Storage;

/// <summary>
/// Internet reachability as the operating system reports it. Like a phone's answer, this says whether a
/// route out exists (a network interface that is up and has a default gateway), not whether a given
/// server answers. A mobile-broadband or point-to-point interface counts as the carrier's network.
/// </summary>
public static class Connectivity
{
    /// <summary>When set, answers in place of the system (tests, and the app's offline switch).</summary>
    public static NetworkReachability? Override { get; set; }

    public static NetworkReachability InternetReachability => Override ?? Probe();

    public static bool IsReachable => InternetReachability != NetworkReachability.NotReachable;

    private static NetworkReachability Probe()
    {
        NetworkInterface[] interfaces;
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable())
                return NetworkReachability.NotReachable;
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return NetworkReachability.NotReachable;
        }

        bool carrier = false;
        foreach (NetworkInterface nic in interfaces)
        {
            if (nic.OperationalStatus != OperationalStatus.Up
                || nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                continue;
            if (!HasGateway(nic))
                continue;
            if (nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
            {
                carrier = true;
                continue;
            }
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
    }

    private static bool HasGateway(NetworkInterface nic)
    {
        try
        {
            foreach (GatewayIPAddressInformation gateway in nic.GetIPProperties().GatewayAddresses)
            {
                IPAddress address = gateway.Address;
                if (!address.Equals(IPAddress.Any) && !address.Equals(IPAddress.IPv6Any))
                    return true;
            }
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }
}
