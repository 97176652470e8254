namespace Tinker;

internal enum StoredKind : byte
{
    Int,
    Float,
    String,
}

/// <summary>One preference value: an int, a float or a string.</summary>
internal readonly struct StoredValue
{
    // An int, or a float's bits, so that equality is exact (NaN equals NaN, -0 differs from 0).
    readonly int bits;
    readonly string? text;

    StoredValue(StoredKind kind, int bits, string? text)
    {
        Kind = kind;
        this.bits = bits;
        this.text = text;
    }

    public StoredKind Kind { get; }
    public int Int => bits;
    public float Float => BitConverter.Int32BitsToSingle(bits);
    public string String => text ?? "";

    public static StoredValue Of(int value) => new(StoredKind.Int, value, null);
    public static StoredValue Of(float value) => new(StoredKind.Float, BitConverter.SingleToInt32Bits(value), null);
    public static StoredValue Of(string value) => new(StoredKind.String, 0, value);

    public bool SameAs(StoredValue other) =>
        Kind == other.Kind && bits == other.bits && string.Equals(text, other.text, StringComparison.Ordinal);
}
