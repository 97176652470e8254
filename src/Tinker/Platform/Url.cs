using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;

namespace Tinker;

/// <summary>Hands a checked address to whatever opens it (the desktop's opener, or a test's recorder).</summary>
public interface IUrlOpener
{
    void Open(Uri address);
}

/// <summary>
/// Opens web and mail addresses outside the program. Only absolute http, https and mailto
/// addresses pass; anything else (files, custom schemes, relative text) is logged and refused.
/// </summary>
[ResetsStaticState(nameof(Reset))]
public static class Url
{
    /// <summary>Longer addresses are refused; no page the game links to comes near this.</summary>
    public const int MaxLength = 2048;

    /// <summary>Who opens checked addresses. Tests swap in a recorder so no browser ever starts.</summary>
    public static IUrlOpener Opener { get; set; } = new DesktopUrlOpener();

    internal static void Reset() => Opener = new DesktopUrlOpener();

    /// <summary>Opens the address when it is allowed; returns whether it was handed on.</summary>
    public static bool Open(string? address)
    {
        if (!TryCheck(address, out var uri, out var reason))
        {
            Log.Warning("Url.Open refused '" + Log.Printable(address, 120) + "': " + reason);
            return false;
        }
        try
        {
            Opener.Open(uri);
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            Log.Warning("Url.Open could not open " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }

    /// <summary>Whether <paramref name="address"/> may be opened, and its parsed form.</summary>
    public static bool IsAllowed(string? address, out Uri uri) => TryCheck(address, out uri, out _);

    static bool TryCheck(string? address, out Uri uri, out string reason)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address)) return Fail("empty address", out reason);
        if (address.Length > MaxLength) return Fail("longer than " + MaxLength + " characters", out reason);
        foreach (char c in address)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return Fail("contains spaces or control characters", out reason);
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed) || parsed.IsFile || parsed.IsUnc)
            return Fail("not an absolute address", out reason);
        var scheme = parsed.Scheme;
        if (scheme == Uri.UriSchemeHttp || scheme == Uri.UriSchemeHttps)
        {
            if (parsed.Host.Length == 0) return Fail("no host", out reason);
        }
        else if (scheme == Uri.UriSchemeMailto)
        {
            if (!IsPlainMail(address, out var why)) return Fail(why, out reason);
        }
        else
        {
            return Fail("scheme '" + scheme + "' is not http, https or mailto", out reason);
        }
        uri = parsed;
        reason = "";
        return true;
    }

    static readonly Regex PlainMailAddress = new(@"^[A-Za-z0-9._%+\-]+@[A-Za-z0-9\-]+(\.[A-Za-z0-9\-]+)+$", RegexOptions.CultureInvariant);

    /// <summary>
    /// One plain recipient with at most a subject and a body. Other fields (attachments, copies, extra
    /// recipients) could make the mail program send something the player never meant to.
    /// </summary>
    static bool IsPlainMail(string address, out string reason)
    {
        var rest = address["mailto:".Length..];
        int query = rest.IndexOf('?');
        var recipient = Uri.UnescapeDataString(query < 0 ? rest : rest[..query]);
        if (!PlainMailAddress.IsMatch(recipient)) return Fail("not one plain mail address", out reason);
        if (query >= 0)
        {
            foreach (var field in rest[(query + 1)..].Split('&'))
            {
                var name = Uri.UnescapeDataString(field.Split('=', 2)[0]);
                if (!name.Equals("subject", StringComparison.OrdinalIgnoreCase) && !name.Equals("body", StringComparison.OrdinalIgnoreCase))
                    return Fail("mail field '" + name + "' is not a subject or a body", out reason);
            }
        }
        reason = "";
        return true;
    }

    static bool Fail(string why, out string reason)
    {
        reason = why;
        return false;
    }

}

/// <summary>
/// Starts the desktop's own opener for an address: no shell is involved, and the address is one
/// argument, so nothing in it can be read as a command or an option.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public static string OpenerProgram =>
        RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open";

    /// <summary>The start description for an address, without starting anything.</summary>
    public static ProcessStartInfo StartInfoFor(Uri address)
    {
        var info = new ProcessStartInfo(OpenerProgram)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardInput = false,
        };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    public void Open(Uri address)
    {
        using var process = Process.Start(StartInfoFor(address));
        Log.Info("Url.Open: opened " + address.AbsoluteUri);
    }
}
