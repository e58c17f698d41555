namespace Harvester.Platform.Storage;

/// <summary>
/// A boolean kept obfuscated in memory (one bit hidden under a random mask drawn for each new value). It converts
/// implicitly to and from <see cref="bool"/> and behaves as the plain value (<c>if</c>, <c>!</c>, <c>&amp;&amp;</c>,
/// <c>||</c>, equality); <see cref="ToString"/> gives "True" or "False". <c>default(ProtectedBool)</c> reads as
/// false. Allocation-free.
/// </summary>
public readonly struct ProtectedBool : IEquatable<ProtectedBool>
{
    private readonly int mask;
    private readonly int masked;

    public ProtectedBool(bool value)
    {
        mask = ValueMask.Next();
        masked = mask ^ (value ? 1 : 0);
    }

    /// <summary>The plain value.</summary>
    public bool Value => ((masked ^ mask) & 1) != 0;

    public static implicit operator bool(ProtectedBool value) => value.Value;
    public static implicit operator ProtectedBool(bool value) => new(value);

    public static bool operator ==(ProtectedBool left, ProtectedBool right) => left.Value == right.Value;
    public static bool operator !=(ProtectedBool left, ProtectedBool right) => left.Value != right.Value;
    public static bool operator ==(ProtectedBool left, bool right) => left.Value == right;
    public static bool operator !=(ProtectedBool left, bool right) => left.Value != right;
    public static bool operator ==(bool left, ProtectedBool right) => left == right.Value;
    public static bool operator !=(bool left, ProtectedBool right) => left != right.Value;

    public bool Equals(ProtectedBool other) => Value == other.Value;
    public override bool Equals(object? obj) => obj switch
    {
        ProtectedBool p => Value == p.Value,
        bool b => Value == b,
        _ => false,
    };
    public override int GetHashCode() => Value.GetHashCode();

    /// <summary>"True" or "False", as <see cref="bool.ToString()"/>.</summary>
    public override string ToString() => Value ? bool.TrueString : bool.FalseString;
}
