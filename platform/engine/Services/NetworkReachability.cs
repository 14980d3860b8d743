/*
 * Answers from the local interface list alone, without sending any traffic, so a result other than
 * NotReachable means a usable address exists, not that a remote host answers. Detect filters the
 * interfaces, asks HasRoutableAddress about each one left and keeps the highest-ranked kind.
 * TryParse is independent of that and turns text into the same enum. No state is kept, so each
 * Detect call queries the system again.
 */
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace GamePlatform.Engine;

/// <summary>
/// Reachability from the network interfaces: an interface that is up, not loopback or tunnel, with a
/// routable address counts; a mobile broadband or point-to-point one as carrier data, anything else as local.
/// </summary>
public static class NetworkReachability
{
    public static InternetReachability Detect()
    {
        NetworkInterface[] interfaces;
        try
        {
            interfaces = NetworkInterface.GetAllNetworkInterfaces();
        }
        catch (NetworkInformationException)
        {
            return InternetReachability.NotReachable;
        }
        var best = InternetReachability.NotReachable;
        foreach (var nic in interfaces)
        {
            if (nic.OperationalStatus != OperationalStatus.Up
                || nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
            {
                continue;
            }
            if (!HasRoutableAddress(nic))
            {
                continue;
            }
            var kind = nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp
                ? InternetReachability.ReachableViaCarrierDataNetwork
                : InternetReachability.ReachableViaLocalAreaNetwork;
            // Relies on the enum's numeric order: local (2) outranks carrier (1), which outranks
            // NotReachable (0). With both a mobile and a wired interface up, the result is local
            // whichever is listed first.
            if (kind > best)
            {
                best = kind;
            }
        }
        return best;
    }

    /// <summary>Reads a command-line value: "none", "carrier" or "local" (or 0, 1, 2).</summary>
    public static bool TryParse(string? text, out InternetReachability value)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "none" or "0" or "notreachable":
                value = InternetReachability.NotReachable;
                return true;
            case "carrier" or "1":
                value = InternetReachability.ReachableViaCarrierDataNetwork;
                return true;
            case "local" or "lan" or "2":
                value = InternetReachability.ReachableViaLocalAreaNetwork;
                return true;
            // Null, empty and unknown text end here with the same value as "none", so only the
            // return value tells a bad argument from a chosen NotReachable.
            default:
                value = InternetReachability.NotReachable;
                return false;
        }
    }

    private static bool HasRoutableAddress(NetworkInterface nic)
    {
        try
        {
            foreach (var unicast in nic.GetIPProperties().UnicastAddresses)
            {
                var address = unicast.Address;
                if (System.Net.IPAddress.IsLoopback(address))
                {
                    continue;
                }
                if (address.AddressFamily == AddressFamily.InterNetworkV6 && (address.IsIPv6LinkLocal || address.IsIPv6SiteLocal))
                {
                    continue;
                }
                if (address.AddressFamily == AddressFamily.InterNetwork && address.GetAddressBytes() is [169, 254, ..])
                {
                    continue;
                }
                return true;
            }
        }
        catch (NetworkInformationException)
        {
        }
        // Also reached when reading the properties failed, so such an interface is skipped and
        // Detect goes on with the others.
        return false;
    }
}
