using System.Globalization;

namespace Harvester.Platform.Storage;

/// <summary>Per-instance masks for the protected value types: never zero, cheap, allocation-free, any thread.</summary>
internal static class ValueMask
{
    internal static int Next()
    {
        int mask;
        do mask = Random.Shared.Next(int.MinValue, int.MaxValue);
        while (mask == 0);
        return mask;
    }
}

/// <summary>
/// A 32-bit integer kept obfuscated in memory (XOR with a random mask drawn for each new value), so that a
/// memory scanner does not find the plain number. It converts implicitly to and from <see cref="int"/> and behaves
/// as the plain value: equality, ordering, arithmetic (through the conversion to int), <see cref="ToString()"/> as a
/// plain invariant decimal. <c>default(ProtectedInt)</c> reads as 0. Allocation-free.
/// </summary>
public readonly struct ProtectedInt : IEquatable<ProtectedInt>, IComparable<ProtectedInt>, IComparable, ISpanFormattable
{
    private readonly int mask;
    private readonly int masked;

    public ProtectedInt(int value)
    {
        mask = ValueMask.Next();
        masked = value ^ mask;
    }

    /// <summary>The plain value.</summary>
    public int Value => masked ^ mask;

    public static implicit operator int(ProtectedInt value) => value.Value;
    public static implicit operator ProtectedInt(int value) => new(value);

    public static bool operator ==(ProtectedInt left, ProtectedInt right) => left.Value == right.Value;
    public static bool operator !=(ProtectedInt left, ProtectedInt right) => left.Value != right.Value;
    public static bool operator ==(ProtectedInt left, int right) => left.Value == right;
    public static bool operator !=(ProtectedInt left, int right) => left.Value != right;
    public static bool operator ==(int left, ProtectedInt right) => left == right.Value;
    public static bool operator !=(int left, ProtectedInt right) => left != right.Value;

    // The C# language gives ++ and -- no conversion path through int, so they are spelled out; every other
    // operator (+ - * / % < > & | ^ << unary -) works on the int the value converts to.
    public static ProtectedInt operator ++(ProtectedInt value) => new(unchecked(value.Value + 1));
    public static ProtectedInt operator --(ProtectedInt value) => new(unchecked(value.Value - 1));

    public bool Equals(ProtectedInt other) => Value == other.Value;
    public override bool Equals(object? obj) => obj switch
    {
        ProtectedInt p => Value == p.Value,
        int i => Value == i,
        _ => false,
    };
    public override int GetHashCode() => Value.GetHashCode();

    public int CompareTo(ProtectedInt other) => Value.CompareTo(other.Value);
    public int CompareTo(object? obj) => obj switch
    {
        null => 1,
        ProtectedInt p => Value.CompareTo(p.Value),
        int i => Value.CompareTo(i),
        _ => throw new ArgumentException("Not a ProtectedInt or int.", nameof(obj)),
    };

    /// <summary>The plain decimal form, invariant culture (for example "111", "-5").</summary>
    public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
    public string ToString(string? format, IFormatProvider? formatProvider) => Value.ToString(format, formatProvider ?? CultureInfo.InvariantCulture);
    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider) =>
        Value.TryFormat(destination, out charsWritten, format, provider ?? CultureInfo.InvariantCulture);
}
