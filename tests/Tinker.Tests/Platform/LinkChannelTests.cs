/*
 * Runs both ends of the link hand-off in one process, with a temporary folder as the address they
 * share. Listen is given the Add method of a blocking collection, so links the channel delivers
 * queue up there and the tests take them out with a time limit. One test talks to the socket
 * directly, to reach the listener's own length check.
 */
using System.Collections.Concurrent;
using System.Net.Sockets;
using System.Text;
using Tinker.Testing;

namespace Tinker.Tests.Platform;

/// <summary>The hand-off of a link from a second start to the running copy, through a real socket.</summary>
[Collection("Engine")]
public sealed class LinkChannelTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("lr-links").FullName;
    readonly BlockingCollection<string> received = new();

    public LinkChannelTests()
    {
        EngineReset.ResetAll();
        Log.ConsoleEnabled = false;
    }

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>
    /// Delivery may come after the sender has returned, so this waits up to five seconds; null on a
    /// timeout fails the comparison instead of hanging the run.
    /// </summary>
    string? Next() => received.TryTake(out var link, TimeSpan.FromSeconds(5)) ? link : null;

    [Fact]
    public void A_link_sent_to_the_folder_reaches_the_listener_and_is_answered()
    {
        using var channel = LinkChannel.Listen(folder, received.Add)!;
        Assert.Equal(Path.Combine(folder, LinkChannel.SocketName), channel.SocketPath);
        // Only the owner may read or write the socket; Windows has no Unix file modes to ask for.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(channel.SocketPath));

        Assert.True(LinkChannel.TrySend(folder, "lane-racer://showproduct/com.example.app", out var error), error);
        Assert.Equal("lane-racer://showproduct/com.example.app", Next());
        Assert.True(LinkChannel.TrySend(folder, "lane-racer://opengatedurl/https%3A%2F%2Fexample.org", out error), error);
        Assert.Equal("lane-racer://opengatedurl/https%3A%2F%2Fexample.org", Next());
    }

    [Fact]
    public void An_overlong_link_is_refused_by_both_ends()
    {
        using var channel = LinkChannel.Listen(folder, received.Add)!;
        Assert.False(LinkChannel.TrySend(folder, new string('a', LinkChannel.MaxLinkBytes + 1), out var error));
        Assert.Contains("longer", error);

        // A sender that ignores the limit is cut off and told so; nothing reaches the game.
        using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        socket.Connect(new UnixDomainSocketEndPoint(channel.SocketPath));
        socket.Send(Encoding.UTF8.GetBytes(new string('b', LinkChannel.MaxLinkBytes + 10)));
        // Ends only the sending half, so the listener sees the end of the data while this side can
        // still read the answer.
        socket.Shutdown(SocketShutdown.Send);
        var answer = new byte[32];
        socket.ReceiveTimeout = 5000;
        int n = socket.Receive(answer);
        Assert.Equal("TOO LONG\n", Encoding.UTF8.GetString(answer, 0, n));
        Assert.False(received.TryTake(out _, 200));
    }

    [Fact]
    public void With_nobody_listening_the_send_fails_with_a_reason()
    {
        Assert.False(LinkChannel.TrySend(folder, "lane-racer://showproduct/x", out var error));
        Assert.NotEmpty(error);
    }

    [Fact]
    public void A_socket_left_by_a_crash_is_replaced_and_a_closed_channel_removes_its_socket()
    {
        // An ordinary file occupies the socket's name, and Listen must still be able to bind
        // there.
        File.WriteAllText(Path.Combine(folder, LinkChannel.SocketName), "left over");
        var channel = LinkChannel.Listen(folder, received.Add)!;
        Assert.True(LinkChannel.TrySend(folder, "lane-racer://a", out var error), error);
        Assert.Equal("lane-racer://a", Next());
        channel.Dispose();
        Assert.False(File.Exists(channel.SocketPath));
        Assert.False(LinkChannel.TrySend(folder, "lane-racer://b", out _));
    }

    [Fact]
    public void A_deep_data_folder_gets_a_short_socket_address_of_its_own()
    {
        // The 120-letter folder name alone is longer than the 100 bytes allowed below; Unix socket
        // addresses have room for only a little over 100. The same folder must map to the same
        // path, or sender and listener would not meet.
        var deep = Path.Combine(folder, new string('d', 120));
        var path = LinkChannel.SocketPathFor(deep);
        Assert.True(Encoding.UTF8.GetByteCount(path) <= 100);
        Assert.Equal(path, LinkChannel.SocketPathFor(deep));
        Assert.NotEqual(path, LinkChannel.SocketPathFor(deep + "e"));
    }
}
