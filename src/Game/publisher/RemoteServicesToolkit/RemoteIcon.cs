using System.Security.Cryptography;

namespace Quillmoth.RemoteServicesToolkit;

/// <summary>An icon's address (absolute, or relative to a root address) and the checksum that names its data.</summary>
public class RemoteIcon
{
    public RemoteIcon(string? url, string? checksum)
    {
        Url = url ?? "";
        Checksum = checksum ?? "";
    }

    public string Url { get; }
    public string Checksum { get; }

    /// <summary>Equal checksums are the same icon, wherever it is fetched from.</summary>
    public override bool Equals(object? obj) => obj is RemoteIcon other && other.GetType() == GetType() && other.Checksum == Checksum;

    public override int GetHashCode() => Checksum.GetHashCode(StringComparison.Ordinal);

    /// <summary>
    /// Whether the checksum is one that downloaded bytes can be checked against: the hexadecimal digest of an
    /// MD5 (32 digits), SHA-1 (40), SHA-256 (64) or SHA-512 (128), in either letter case.
    /// </summary>
    public bool HasVerifiableChecksum => DigestFor(Checksum) != null;

    /// <summary>Whether <paramref name="data"/> is what the checksum names.</summary>
    public bool Matches(byte[] data)
    {
        var digest = DigestFor(Checksum);
        if (digest == null) return false;
        var actual = Convert.ToHexStringLower(digest(data));
        return string.Equals(actual, Checksum, StringComparison.OrdinalIgnoreCase);
    }

    static Func<byte[], byte[]>? DigestFor(string checksum)
    {
        foreach (char c in checksum)
            if (!char.IsAsciiHexDigit(c)) return null;
        return checksum.Length switch
        {
            32 => MD5.HashData,
            40 => SHA1.HashData,
            64 => SHA256.HashData,
            128 => SHA512.HashData,
            _ => null,
        };
    }
}

public interface IRemoteIconSet
{
    RemoteIcon Icon { get; }
    RemoteIcon SmallIcon { get; }
}
