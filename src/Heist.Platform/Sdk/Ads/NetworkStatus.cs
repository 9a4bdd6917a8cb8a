/*
 * Sorts the machine's live network interfaces into none, carrier or local area; the first ordinary
 * adapter found settles the answer, and carrier is the result only when no such adapter is up.
 */
using System.Net.NetworkInformation;

namespace Heist.Platform.Sdk.Ads;

/// <summary>Asks the operating system whether any network interface is up, and of which kind.</summary>
public static class NetworkStatus
{
    public static NetworkReachability Query()
    {
        try
        {
            if (!NetworkInterface.GetIsNetworkAvailable()) return NetworkReachability.NotReachable;
            bool carrier = false;
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up) continue;
                switch (nic.NetworkInterfaceType)
                {
                    // Loopback and tunnel adapters prove no link of their own, so a machine with
                    // only these up is NotReachable.
                    case NetworkInterfaceType.Loopback:
                    case NetworkInterfaceType.Tunnel:
                        continue;
                    case NetworkInterfaceType.Ppp:
                    case NetworkInterfaceType.Wwanpp:
                    case NetworkInterfaceType.Wwanpp2:
                        // Only noted, since a local adapter may follow: Wwanpp first and Ethernet
                        // second still gives local area.
                        carrier = true;
                        continue;
                    default:
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
                }
            }
            return carrier ? NetworkReachability.ReachableViaCarrierDataNetwork : NetworkReachability.NotReachable;
        }
        catch (NetworkInformationException)
        {
            // A query that fails this way counts as no network.
            return NetworkReachability.NotReachable;
        }
    }
}
