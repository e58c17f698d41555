namespace Harvester.Platform.Storage;

/// <summary>The type of a stored value. A value's type is the one of the operation that last wrote it.</summary>
public enum PrefKind
{
    Int,
    Float,
    String,
}

/// <summary>
/// One entry of a store's snapshot (for <c>harvester save dump</c> and tests): the key, its type and its plain,
/// decoded value (<see cref="int"/>, <see cref="float"/> or <see cref="string"/>).
/// A protected entry that cannot be decoded (failed integrity check, bad encoding, no install key) has
/// <see cref="Value"/> null and <see cref="Problem"/> saying why.
/// </summary>
public readonly record struct PrefEntry(string Key, PrefKind Kind, object? Value, string? Problem = null)
{
    public bool IsReadable => Problem is null;
}
