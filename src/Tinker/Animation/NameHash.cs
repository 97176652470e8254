using System.Text;

namespace Tinker;

/// <summary>
/// The stable 32-bit id of a name (FNV-1a over its UTF-8 bytes). Animator parameters and the
/// message bus both use it, so a name and its id are interchangeable everywhere, on every run and platform.
/// </summary>
public static class NameHash
{
    const uint OffsetBasis = 2166136261;
    const uint Prime = 16777619;

    /// <summary>The id of a name; null hashes like the empty name.</summary>
    public static int Of(string? name)
    {
        uint hash = OffsetBasis;
        if (string.IsNullOrEmpty(name)) return unchecked((int)hash);
        Span<byte> bytes = stackalloc byte[4];
        foreach (var rune in name.EnumerateRunes())
        {
            int count = rune.EncodeToUtf8(bytes);
            for (int i = 0; i < count; i++) hash = unchecked((hash ^ bytes[i]) * Prime);
        }
        return unchecked((int)hash);
    }
}
