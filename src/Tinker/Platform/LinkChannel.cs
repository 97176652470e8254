using System.Net.Sockets;
using System.Security.Cryptography;
using System.Text;

namespace Tinker;

/// <summary>
/// How a second start of the program hands its link to the copy already running on the same data folder:
/// a local socket in that folder, readable and writable by its owner only. One connection carries one link,
/// as one line of UTF-8 text, and is answered "OK" once the running copy has it.
/// </summary>
public sealed class LinkChannel : IDisposable
{
    public const string SocketName = "links.sock";
    /// <summary>A link longer than this is cut off and refused; no real link comes near it.</summary>
    public const int MaxLinkBytes = 8192;
    const int TimeoutMilliseconds = 2000;
    // Socket addresses are short on Unix; a deeper data folder gets its socket in the temporary folder instead.
    const int MaxSocketPath = 100;

    readonly Socket listener;
    readonly Thread thread;
    readonly Action<string> onLink;
    volatile bool stopped;

    LinkChannel(Socket listener, string path, Action<string> onLink)
    {
        this.listener = listener;
        this.onLink = onLink;
        SocketPath = path;
        thread = new Thread(AcceptLoop) { IsBackground = true, Name = "Link channel" };
        thread.Start();
    }

    public string SocketPath { get; }

    /// <summary>Where the socket of a data folder lives.</summary>
    public static string SocketPathFor(string folder)
    {
        var path = Path.Combine(Path.GetFullPath(folder), SocketName);
        if (Encoding.UTF8.GetByteCount(path) <= MaxSocketPath) return path;
        var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(folder))))[..16].ToLowerInvariant();
        return Path.Combine(Path.GetTempPath(), "lane-racer-" + hash + ".sock");
    }

    /// <summary>
    /// Listens for links; <paramref name="onLink"/> runs on the channel's own thread. Call it only while
    /// holding the data folder's <see cref="InstanceLock"/>: a socket left by a crash is replaced. Null (logged)
    /// when the socket cannot be made.
    /// </summary>
    public static LinkChannel? Listen(string folder, Action<string> onLink)
    {
        var path = SocketPathFor(folder);
        Socket? socket = null;
        try
        {
            if (File.Exists(path) || new FileInfo(path).LinkTarget != null) File.Delete(path);
            socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Bind(new UnixDomainSocketEndPoint(path));
            if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            socket.Listen(4);
            return new LinkChannel(socket, path, onLink);
        }
        catch (Exception e) when (e is SocketException or IOException or UnauthorizedAccessException or PlatformNotSupportedException)
        {
            socket?.Dispose();
            Log.Warning("LinkChannel - links from a second start cannot be taken (" + e.Message + ").");
            return null;
        }
    }

    /// <summary>Hands a link to the running copy; false with the reason when nobody took it.</summary>
    public static bool TrySend(string folder, string link, out string error)
    {
        error = "";
        var bytes = Encoding.UTF8.GetBytes(link + "\n");
        if (bytes.Length > MaxLinkBytes)
        {
            error = "the link is longer than " + MaxLinkBytes + " bytes";
            return false;
        }
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.SendTimeout = socket.ReceiveTimeout = TimeoutMilliseconds;
            socket.Connect(new UnixDomainSocketEndPoint(SocketPathFor(folder)));
            socket.Send(bytes);
            socket.Shutdown(SocketShutdown.Send);
            var answer = ReadLine(socket, 64);
            if (answer == "OK") return true;
            error = "the running game answered '" + Log.Printable(answer, 40) + "'";
            return false;
        }
        catch (Exception e) when (e is SocketException or IOException or PlatformNotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    void AcceptLoop()
    {
        while (!stopped)
        {
            Socket client;
            try
            {
                client = listener.Accept();
            }
            catch (Exception e) when (e is SocketException or ObjectDisposedException)
            {
                if (!stopped) Log.Warning("LinkChannel - stopped taking links: " + e.Message);
                return;
            }
            using (client) Serve(client);
        }
    }

    void Serve(Socket client)
    {
        try
        {
            client.ReceiveTimeout = client.SendTimeout = TimeoutMilliseconds;
            var link = ReadLine(client, MaxLinkBytes);
            if (link == null)
            {
                client.Send("TOO LONG\n"u8.ToArray());
                Log.Warning("LinkChannel - refused a link longer than " + MaxLinkBytes + " bytes.");
                return;
            }
            client.Send("OK\n"u8.ToArray());
            onLink(link);
        }
        catch (Exception e) when (e is SocketException or IOException)
        {
            Log.Warning("LinkChannel - a link could not be read: " + e.Message);
        }
    }

    /// <summary>The text up to the first line break or the end, or null when it runs past the limit.</summary>
    static string? ReadLine(Socket socket, int limit)
    {
        var buffer = new byte[limit + 1];
        int length = 0;
        while (length <= limit)
        {
            int read = socket.Receive(buffer, length, buffer.Length - length, SocketFlags.None);
            if (read == 0) break;
            int end = Array.IndexOf(buffer, (byte)'\n', length, read);
            length += read;
            if (end >= 0) return Encoding.UTF8.GetString(buffer, 0, end);
        }
        return length > limit ? null : Encoding.UTF8.GetString(buffer, 0, length);
    }

    public void Dispose()
    {
        if (stopped) return;
        stopped = true;
        listener.Dispose();
        try { File.Delete(SocketPath); }
        catch (IOException) { /* a later start replaces it */ }
    }
}
