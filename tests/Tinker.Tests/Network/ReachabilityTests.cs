/*
 * Checks how network interfaces are turned into a reachability answer, and that a simulated answer
 * replaces the real one. The rule is tested on made-up lists of status and type pairs, so those
 * results do not depend on the machine. Only the last assertion reads the machine's real state,
 * and it accepts either desktop answer. The simulated value is static, so the constructor resets
 * the engine before each case.
 */
using System.Net.NetworkInformation;
using Tinker.Testing;

namespace Tinker.Tests.Network;

[Collection("Engine")]
public class ReachabilityTests
{
    public ReachabilityTests() => EngineReset.ResetAll();

    /// <summary>
    /// An interface counts only when it is both Up and not Loopback, and one such entry is enough.
    /// In the last row the dormant wireless entry is passed over and the second one decides; an
    /// empty list gives None.
    /// </summary>
    public static TheoryData<(OperationalStatus, NetworkInterfaceType)[], NetworkReachability> Cases => new()
    {
        { [], NetworkReachability.None },
        { [(OperationalStatus.Up, NetworkInterfaceType.Loopback)], NetworkReachability.None },
        { [(OperationalStatus.Up, NetworkInterfaceType.Loopback), (OperationalStatus.Down, NetworkInterfaceType.Ethernet)], NetworkReachability.None },
        { [(OperationalStatus.Up, NetworkInterfaceType.Loopback), (OperationalStatus.Up, NetworkInterfaceType.Ethernet)], NetworkReachability.LocalNetwork },
        { [(OperationalStatus.Dormant, NetworkInterfaceType.Wireless80211), (OperationalStatus.Up, NetworkInterfaceType.Wireless80211)], NetworkReachability.LocalNetwork },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Any_working_non_loopback_interface_is_a_local_network((OperationalStatus, NetworkInterfaceType)[] interfaces, NetworkReachability expected)
    {
        Assert.Equal(expected, Tinker.Network.FromInterfaces(interfaces));
    }

    [Fact]
    public void A_simulated_state_wins_until_reset()
    {
        // Carrier is not among the desktop's real answers, so reading it back proves that the
        // simulated value was used.
        Tinker.Network.SimulatedReachability = NetworkReachability.Carrier;
        Assert.Equal(NetworkReachability.Carrier, Tinker.Network.Reachability);
        EngineReset.ResetAll();
        Assert.Null(Tinker.Network.SimulatedReachability);
        // The real state is one of the desktop's two answers.
        Assert.Contains(Tinker.Network.Reachability, new[] { NetworkReachability.None, NetworkReachability.LocalNetwork });
    }
}
