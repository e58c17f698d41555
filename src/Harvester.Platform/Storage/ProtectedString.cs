namespace Harvester.Platform.Storage;

/// <summary>
/// A string kept obfuscated in memory: its characters are stored masked by a keystream drawn from a random seed
/// for each new value, so that the plain text is not in the heap except while a caller holds the converted string.
/// It converts implicitly to and from <see cref="string"/> and behaves as the plain value (ordinal equality,
/// including with plain strings). A null string stays null.
/// <c>default(ProtectedString)</c> reads as null; its <see cref="ToString"/> is the empty string (as for any null
/// value held here). Reading the value allocates the plain string; equality and hashing do not.
/// </summary>
public readonly struct ProtectedString : IEquatable<ProtectedString>
{
    private readonly char[]? masked;
    private readonly int seed;

    public ProtectedString(string? value)
    {
        seed = ValueMask.Next();
        if (value is null)
        {
            masked = null;
            return;
        }
        masked = value.Length == 0 ? Array.Empty<char>() : new char[value.Length];
        uint state = (uint)seed;
        for (int i = 0; i < value.Length; i++) masked[i] = (char)(value[i] ^ NextKey(ref state));
    }

    /// <summary>The plain value; null for null and for <c>default(ProtectedString)</c>.</summary>
    public string? Value
    {
        get
        {
            if (masked is null) return null;
            if (masked.Length == 0) return string.Empty;
            return string.Create(masked.Length, this, static (span, self) => self.Decode(span));
        }
    }

    /// <summary>Number of characters; 0 for null.</summary>
    public int Length => masked?.Length ?? 0;

    public bool IsNull => masked is null;

    public static implicit operator string?(ProtectedString value) => value.Value;
    public static implicit operator ProtectedString(string? value) => new(value);

    public static bool operator ==(ProtectedString left, ProtectedString right) => left.Equals(right);
    public static bool operator !=(ProtectedString left, ProtectedString right) => !left.Equals(right);
    public static bool operator ==(ProtectedString left, string? right) => left.Equals(right);
    public static bool operator !=(ProtectedString left, string? right) => !left.Equals(right);
    public static bool operator ==(string? left, ProtectedString right) => right.Equals(left);
    public static bool operator !=(string? left, ProtectedString right) => !right.Equals(left);

    public bool Equals(ProtectedString other)
    {
        if (masked is null || other.masked is null) return masked is null && other.masked is null;
        if (masked.Length != other.masked.Length) return false;
        uint a = (uint)seed, b = (uint)other.seed;
        for (int i = 0; i < masked.Length; i++)
        {
            if ((char)(masked[i] ^ NextKey(ref a)) != (char)(other.masked[i] ^ NextKey(ref b))) return false;
        }
        return true;
    }

    /// <summary>Ordinal equality with a plain string.</summary>
    public bool Equals(string? other)
    {
        if (masked is null || other is null) return masked is null && other is null;
        if (masked.Length != other.Length) return false;
        uint state = (uint)seed;
        for (int i = 0; i < masked.Length; i++)
        {
            if ((char)(masked[i] ^ NextKey(ref state)) != other[i]) return false;
        }
        return true;
    }

    public override bool Equals(object? obj) => obj switch
    {
        ProtectedString p => Equals(p),
        string s => Equals(s),
        _ => false,
    };

    /// <summary>The hash of the plain string (as <see cref="string.GetHashCode()"/>); 0 for null.</summary>
    public override int GetHashCode()
    {
        if (masked is null) return 0;
        if (masked.Length <= 256)
        {
            Span<char> plain = stackalloc char[masked.Length];
            Decode(plain);
            int hash = string.GetHashCode(plain);
            plain.Clear();
            return hash;
        }
        return Value!.GetHashCode();
    }

    /// <summary>The plain string, or "" for null.</summary>
    public override string ToString() => Value ?? string.Empty;

    private void Decode(Span<char> destination)
    {
        uint state = (uint)seed;
        for (int i = 0; i < masked!.Length; i++) destination[i] = (char)(masked[i] ^ NextKey(ref state));
    }

    private static char NextKey(ref uint state)
    {
        state = unchecked(state * 1664525u + 1013904223u);
        return (char)(state >> 16);
    }
}
