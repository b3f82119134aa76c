/*
 * Tells whether the machine is offline, on a carrier link or on a local network. Current answers
 * from a cached value and calls Read only when there is none yet or it has reached the refresh
 * age. Read passes the interfaces to Classify one by one and keeps the best kind, local network
 * before carrier before unreachable. A NetworkInformationException on the way counts as
 * unreachable and does not reach the caller.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Velmora.Engine;

/// <summary>
/// Reachability read from the system's network interfaces, the way a phone reports it: an interface
/// that is up, is not loopback or a tunnel and has a routable address counts. No traffic is sent.
/// Reading the interfaces costs a system call per interface, so the answer is kept for a while.
/// </summary>
public sealed class NetworkInterfaceReachability : IReachability
{
    public static readonly TimeSpan DefaultRefresh = TimeSpan.FromSeconds(2);

    private readonly Func<IReadOnlyList<NetworkInterface>> _interfaces;
    private readonly TimeSpan _refresh;
    private readonly Stopwatch _age = new();
    private NetworkReachability _cached;

    public NetworkInterfaceReachability()
        : this(static () => NetworkInterface.GetAllNetworkInterfaces(), DefaultRefresh)
    {
    }

    internal NetworkInterfaceReachability(Func<IReadOnlyList<NetworkInterface>> interfaces, TimeSpan refresh)
    {
        _interfaces = interfaces;
        _refresh = refresh;
    }

    public NetworkReachability Current
    {
        get
        {
            // A stopwatch that is not running means nothing has been read yet, so the first call
            // reads whatever the interval; an interval of zero reads on every call.
            if (!_age.IsRunning || _age.Elapsed >= _refresh)
            {
                _cached = Read();
                _age.Restart();
            }

            return _cached;
        }
    }

    private NetworkReachability Read()
    {
        IReadOnlyList<NetworkInterface> interfaces;
        try
        {
            interfaces = _interfaces();
        }
        catch (NetworkInformationException exception)
        {
            Log.Warning("[NetworkInterfaceReachability] cannot read the network interfaces: {0}", exception.Message);
            // Current caches this answer like any other, so a failed read is tried again, and
            // logged again, only after the refresh interval.
            return NetworkReachability.NotReachable;
        }

        var best = NetworkReachability.NotReachable;
        foreach (var candidate in interfaces)
        {
            var kind = Classify(candidate);
            if (kind == NetworkReachability.ReachableViaLocalAreaNetwork)
            {
                // Nothing ranks above a local network, so the remaining interfaces need no look.
                return kind;
            }

            if (kind != NetworkReachability.NotReachable)
            {
                best = kind;
            }
        }

        return best;
    }

    private static NetworkReachability Classify(NetworkInterface candidate)
    {
        if (candidate.OperationalStatus != OperationalStatus.Up
            || candidate.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
        {
            return NetworkReachability.NotReachable;
        }

        IPInterfaceProperties properties;
        try
        {
            properties = candidate.GetIPProperties();
        }
        catch (NetworkInformationException)
        {
            // One unreadable interface is passed over without hiding the others.
            return NetworkReachability.NotReachable;
        }

        var routable = false;
        foreach (var unicast in properties.UnicastAddresses)
        {
            var address = unicast.Address;
            if (System.Net.IPAddress.IsLoopback(address)
                || (address.AddressFamily == AddressFamily.InterNetworkV6 && (address.IsIPv6LinkLocal || address.IsIPv6SiteLocal))
                || (address.AddressFamily == AddressFamily.InterNetwork && address.GetAddressBytes() is [169, 254, ..]))
            {
                continue;
            }

            routable = true;
            break;
        }

        if (!routable)
        {
            return NetworkReachability.NotReachable;
        }

        // Every type but these three counts as local network, unknown ones included.
        return candidate.NetworkInterfaceType is NetworkInterfaceType.Ppp or NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2
            ? NetworkReachability.ReachableViaCarrierDataNetwork
            : NetworkReachability.ReachableViaLocalAreaNetwork;
    }
}
