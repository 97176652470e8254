/*
 * Holds a version number as an immutable value that can be read from text, ordered and printed.
 * Text enters through TryParse, which checks it before calling the constructor; Parse wraps it and
 * throws on failure. Equality and the ordering operators all end in CompareTo, so they agree with
 * each other, and -1 marks an absent part throughout.
 */
using System.Globalization;

namespace Ospreyvale;

/// <summary>
/// A dotted version of two to four non-negative numbers. A missing build or revision is
/// lower than any present one, so 1.2 sorts before 1.2.0.
/// </summary>
public sealed class OVVersion : IComparable<OVVersion>, IEquatable<OVVersion>
{
    /// <summary>What a fresh install reports: nothing has saved yet.</summary>
    public static readonly OVVersion Zero = new(0, 0, 0);

    public OVVersion(int major, int minor, int build = -1, int revision = -1)
    {
        if (major < 0) throw new ArgumentOutOfRangeException(nameof(major));
        if (minor < 0) throw new ArgumentOutOfRangeException(nameof(minor));
        if (build < -1) throw new ArgumentOutOfRangeException(nameof(build));
        // A revision needs a build: 1.2 with only revision 5 would print as "1.2.5" and read back
        // as build 5.
        if (revision < -1 || (build == -1 && revision != -1)) throw new ArgumentOutOfRangeException(nameof(revision));
        Major = major;
        Minor = minor;
        Build = build;
        Revision = revision;
    }

    public int Major { get; }
    public int Minor { get; }

    /// <summary>-1 when absent.</summary>
    public int Build { get; }

    /// <summary>-1 when absent.</summary>
    public int Revision { get; }

    public static OVVersion Parse(string text) =>
        TryParse(text, out var version) ? version : throw new FormatException("Not a dotted version: '" + text + "'");

    public static bool TryParse(string? text, out OVVersion version)
    {
        // Set before the checks, so a failed parse still hands back a non-null version.
        version = Zero;
        if (string.IsNullOrEmpty(text)) return false;
        var parts = text.Split('.');
        if (parts.Length < 2 || parts.Length > 4) return false;
        // Slots the text doesn't fill stay -1, the absent marker: "1.2" gives 1, 2, -1, -1.
        Span<int> numbers = stackalloc int[4] { -1, -1, -1, -1 };
        for (int i = 0; i < parts.Length; i++)
        {
            // Digits only: a sign, a space, an empty part as in "1..2" or a number above
            // int.MaxValue returns false, so the constructor never gets a value it would throw on.
            if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i])) return false;
        }
        version = new OVVersion(numbers[0], numbers[1], numbers[2], numbers[3]);
        return true;
    }

    /// <summary>
    /// The first differing part decides, compared as numbers, so 1.10 is above 1.9.
    /// </summary>
    public int CompareTo(OVVersion? other)
    {
        if (other is null) return 1;
        int c = Major.CompareTo(other.Major);
        if (c == 0) c = Minor.CompareTo(other.Minor);
        if (c == 0) c = Build.CompareTo(other.Build);
        if (c == 0) c = Revision.CompareTo(other.Revision);
        return c;
    }

    public bool Equals(OVVersion? other) => other is not null && CompareTo(other) == 0;
    public override bool Equals(object? obj) => obj is OVVersion other && Equals(other);
    /// <summary>
    /// Hashes the same four parts CompareTo reads; equal versions must keep equal hashes.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(Major, Minor, Build, Revision);

    public override string ToString()
    {
        var text = Major.ToString(CultureInfo.InvariantCulture) + "." + Minor.ToString(CultureInfo.InvariantCulture);
        if (Build >= 0) text += "." + Build.ToString(CultureInfo.InvariantCulture);
        if (Revision >= 0) text += "." + Revision.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    public static bool operator ==(OVVersion? a, OVVersion? b) => a is null ? b is null : a.Equals(b);
    public static bool operator !=(OVVersion? a, OVVersion? b) => !(a == b);
    public static bool operator <(OVVersion? a, OVVersion? b) => Compare(a, b) < 0;
    public static bool operator >(OVVersion? a, OVVersion? b) => Compare(a, b) > 0;
    public static bool operator <=(OVVersion? a, OVVersion? b) => Compare(a, b) <= 0;
    public static bool operator >=(OVVersion? a, OVVersion? b) => Compare(a, b) >= 0;

    /// <summary>
    /// Null sorts below every version and equals null, so the operators accept null on either side.
    /// </summary>
    static int Compare(OVVersion? a, OVVersion? b) => a is null ? (b is null ? 0 : -1) : a.CompareTo(b);
}
