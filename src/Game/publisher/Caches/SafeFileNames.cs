using System.Security.Cryptography;
using System.Text;

namespace Quillmoth.Caches;

/// <summary>File names made from text that came from outside, so that no key can reach outside its folder.</summary>
public static class SafeFileNames
{
    public const int MaxNameLength = 128;

    /// <summary>
    /// Hexadecimal text of a digest's length (16 to 128 digits) stays as it is, in lower case; any other key is
    /// replaced by the SHA-256 digest of its text. Either way the result is plain hex digits.
    /// </summary>
    public static string ForKey(string? key)
    {
        key ??= "";
        if (IsHexDigest(key)) return key.ToLowerInvariant();
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(key)));
    }

    public static bool IsHexDigest(string? text)
    {
        if (text == null || text.Length < 16 || text.Length > MaxNameLength || text.Length % 2 != 0) return false;
        foreach (char c in text)
            if (!char.IsAsciiHexDigit(c)) return false;
        return true;
    }

    /// <summary>One name of letters, digits, '-', '_' and inner '.', not all dots, with nothing of a path in it.</summary>
    public static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxNameLength || name[0] == '.' || name[^1] == '.') return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.')) return false;
        return !name.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase);
    }
}
