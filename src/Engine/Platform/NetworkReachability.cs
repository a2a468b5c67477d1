/*
 * Walks the machine's network interfaces and stops at the first that is up and not loopback;
 * nothing is cached, so each read that PlatformServices passes on here queries the system again.
 */
using System.Net.NetworkInformation;

namespace Threefold.Engine;

internal static class NetworkReachability
{
    /// <summary>On the desktop: an up network interface other than loopback counts as a local area network.</summary>
    public static InternetReachability Current
    {
        get
        {
            try
            {
                foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                {
                    if (nic.OperationalStatus == OperationalStatus.Up
                        && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    {
                        return InternetReachability.ReachableViaLocalAreaNetwork;
                    }
                }
            }
            catch (NetworkInformationException)
            {
            }
            // Reached when no interface qualifies and also when listing them throws
            // NetworkInformationException, so a failed query reads as no network.
            return InternetReachability.NotReachable;
        }
    }
}
