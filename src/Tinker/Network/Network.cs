using System.Net.NetworkInformation;

namespace Tinker;

/// <summary>How the device can reach the internet.</summary>
public enum NetworkReachability
{
    None,
    Carrier,
    LocalNetwork,
}

/// <summary>The device's network state. A desktop has no carrier: any working non-loopback interface counts as a local network.</summary>
[ResetsStaticState(nameof(Reset), Order = 280)]
public static class Network
{
    const long RefreshMilliseconds = 1000;

    static NetworkReachability cached;
    static long cachedAt = long.MinValue;

    /// <summary>When set, reported instead of the real state (tests, an offline switch).</summary>
    public static NetworkReachability? SimulatedReachability { get; set; }

    /// <summary>Read at most once a second, since listing interfaces costs a system call per interface.</summary>
    public static NetworkReachability Reachability
    {
        get
        {
            if (SimulatedReachability is { } simulated) return simulated;
            long now = Environment.TickCount64;
            if (now - cachedAt >= RefreshMilliseconds)
            {
                cached = Detect();
                cachedAt = now;
            }
            return cached;
        }
    }

    static NetworkReachability Detect()
    {
        try
        {
            var interfaces = NetworkInterface.GetAllNetworkInterfaces();
            var states = new (OperationalStatus, NetworkInterfaceType)[interfaces.Length];
            for (int i = 0; i < interfaces.Length; i++) states[i] = (interfaces[i].OperationalStatus, interfaces[i].NetworkInterfaceType);
            return FromInterfaces(states);
        }
        catch (NetworkInformationException e)
        {
            Log.Warning("Network: could not list the network interfaces: " + e.Message);
            return NetworkReachability.None;
        }
    }

    internal static NetworkReachability FromInterfaces(IEnumerable<(OperationalStatus Status, NetworkInterfaceType Type)> interfaces)
    {
        foreach (var (status, type) in interfaces)
        {
            if (status == OperationalStatus.Up && type != NetworkInterfaceType.Loopback) return NetworkReachability.LocalNetwork;
        }
        return NetworkReachability.None;
    }

    internal static void Reset()
    {
        SimulatedReachability = null;
        cachedAt = long.MinValue;
    }
}
