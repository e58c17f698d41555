/*
 * Converts an action's stored Vector2 to the type the caller asks for, and sorts control type
 * names into vector and scalar kinds. Read accepts just the type that matches isVector, so a
 * scalar, carried in X, cannot pass for a vector.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Harvester.Platform.Input;

/// <summary>Hands an action's value out as the requested type without boxing.</summary>
internal static class ValueReader
{
    private static readonly string[] VectorTypes = ["Vector2", "Stick", "Dpad", "Delta"];
    private static readonly string[] ScalarTypes = ["Button", "Key", "Axis", "Analog", "Integer", "Touch"];

    public static T Read<T>(Vector2 value, bool isVector, InputAction action) where T : struct
    {
        if (typeof(T) == typeof(Vector2))
        {
            if (!isVector) throw Mismatch(action, "Vector2", "float");
            // The reinterpretation is sound because the branch has proved T to be Vector2; no
            // conversion takes place.
            return Unsafe.As<Vector2, T>(ref value);
        }
        if (typeof(T) == typeof(float))
        {
            if (isVector) throw Mismatch(action, "float", "Vector2");
            float scalar = value.X;
            return Unsafe.As<float, T>(ref scalar);
        }
        throw Unsupported(action, typeof(T));
    }

    /// <summary>
    /// Matching ignores case, so "dpad" is known; null or an unlisted name gives false.
    /// </summary>
    public static bool IsKnownControlType(string type) => Find(VectorTypes, type) || Find(ScalarTypes, type);

    public static bool IsVectorControlType(string type) => Find(VectorTypes, type);

    private static bool Find(string[] list, string type)
    {
        foreach (var t in list) if (string.Equals(t, type, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>
    /// Kept out of line so that the message building does not bloat Read, which runs on the
    /// non-throwing path.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static InvalidOperationException Mismatch(InputAction action, string asked, string has) =>
        new($"Input action '{action}' produces {has} values; it cannot be read as {asked}.");

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static InvalidOperationException Unsupported(InputAction action, Type type) =>
        new($"Input action '{action}' can be read as Vector2 or float, not {type.Name}.");
}
