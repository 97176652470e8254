using System.Text;

namespace Quillmoth.Linking;

/// <summary>Checks on the text of a link, which always comes from outside the game.</summary>
public static class LinkText
{
    /// <summary>No real link is this long; a longer one is refused unread.</summary>
    public const int MaxLength = 2048;

    /// <summary>Why the text cannot be a link, or null when it may be parsed.</summary>
    public static string? Problem(string? link)
    {
        if (string.IsNullOrEmpty(link)) return "it is empty";
        if (link.Length > MaxLength) return "it is longer than " + MaxLength + " characters";
        foreach (char c in link)
            if (char.IsControl(c) || char.IsWhiteSpace(c)) return "it holds spaces or control characters";
        if (!TryDecode(link, out _)) return "its percent-encoding is broken";
        return null;
    }

    /// <summary>Percent-decodes strictly: every "%" starts two hex digits, and the bytes are UTF-8.</summary>
    public static bool TryDecode(string text, out string decoded)
    {
        decoded = "";
        var bytes = new List<byte>(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '%')
            {
                bytes.AddRange(Encoding.UTF8.GetBytes(c.ToString()));
                continue;
            }
            if (i + 2 >= text.Length || !IsHex(text[i + 1]) || !IsHex(text[i + 2])) return false;
            bytes.Add(Convert.ToByte(text.Substring(i + 1, 2), 16));
            i += 2;
        }
        try
        {
            decoded = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes.ToArray());
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';
}
