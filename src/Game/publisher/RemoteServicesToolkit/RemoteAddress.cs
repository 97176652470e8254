using System.Net;

namespace Quillmoth.RemoteServicesToolkit;

/// <summary>
/// Which addresses remote content may come from and which pages may be opened: absolute https addresses with
/// a host (the scheme in any letter case), and plain http only to this machine while tests allow it.
/// </summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2730)]
public static class RemoteAddress
{
    public const int MaxLength = 2048;

    /// <summary>Lets http through to 127.0.0.1, ::1 and localhost: the tests' loopback server. Off in the game.</summary>
    public static bool AllowLoopbackHttp { get; set; }

    internal static void Reset() => AllowLoopbackHttp = false;

    /// <summary>
    /// The address of <paramref name="url"/>: itself when it names a scheme, else the root address, "/" and it.
    /// False, with the reason, for anything that is not allowed.
    /// </summary>
    public static bool TryResolve(string? url, string? rootUrl, out Uri address, out string reason)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url)) return Fail("no address", out reason);
        var full = HasScheme(url) ? url : string.IsNullOrEmpty(rootUrl) ? null : rootUrl + "/" + url;
        if (full == null) return Fail("a relative address with no root address", out reason);
        return TryCheck(full, out address, out reason);
    }

    /// <summary>Whether the absolute address may be fetched or opened.</summary>
    public static bool TryCheck(string? url, out Uri address, out string reason)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(url)) return Fail("no address", out reason);
        if (url.Length > MaxLength) return Fail("longer than " + MaxLength + " characters", out reason);
        foreach (char c in url)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return Fail("spaces or control characters", out reason);
        if (!HasScheme(url) || !Uri.TryCreate(url, UriKind.Absolute, out var parsed)) return Fail("not an absolute address", out reason);
        if (parsed.Host.Length == 0) return Fail("no host", out reason);
        if (parsed.UserInfo.Length > 0) return Fail("a user name in the address", out reason);
        bool https = string.Equals(parsed.Scheme, Uri.UriSchemeHttps, StringComparison.OrdinalIgnoreCase);
        bool loopbackHttp = AllowLoopbackHttp && string.Equals(parsed.Scheme, Uri.UriSchemeHttp, StringComparison.OrdinalIgnoreCase) && IsLoopback(parsed);
        if (!https && !loopbackHttp) return Fail("only https addresses are allowed", out reason);
        address = parsed;
        reason = "";
        return true;
    }

    public static bool IsAllowed(string? url) => TryCheck(url, out _, out _);

    /// <summary>A scheme is letters (then letters, digits, '+', '-', '.') before a ':' that comes before any '/'.</summary>
    static bool HasScheme(string url)
    {
        int colon = url.IndexOf(':');
        if (colon <= 0 || !char.IsAsciiLetter(url[0])) return false;
        for (int i = 1; i < colon; i++)
            if (!(char.IsAsciiLetterOrDigit(url[i]) || url[i] is '+' or '-' or '.')) return false;
        return true;
    }

    static bool IsLoopback(Uri address) =>
        address.IsLoopback || (IPAddress.TryParse(address.DnsSafeHost, out var ip) && IPAddress.IsLoopback(ip));

    static bool Fail(string why, out string reason)
    {
        reason = why;
        return false;
    }
}
