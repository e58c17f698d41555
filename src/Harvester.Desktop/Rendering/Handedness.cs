using System.Numerics;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// The game world is left-handed (+x right, +y up, +z forward); the native renderer is right-handed.
/// Flipping z maps one onto the other: points and directions flip their z, and a model matrix M becomes
/// S·M·S with S = diag(1, 1, -1), which keeps its determinant (so its triangle winding) unchanged.
/// </summary>
public static class Handedness
{
    public static Vector3 ToRenderSpace(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>S·M·S for a row-vector matrix: negates each entry whose row or column, but not both, is z.</summary>
    public static Matrix4x4 ToRenderSpace(in Matrix4x4 m) => new(
        m.M11, m.M12, -m.M13, m.M14,
        m.M21, m.M22, -m.M23, m.M24,
        -m.M31, -m.M32, m.M33, -m.M34,
        m.M41, m.M42, -m.M43, m.M44);

    /// <summary>
    /// The model matrix as the native library expects it: S·M·S, transposed, because it stores column-vector
    /// matrices in the field order that System.Numerics uses for row vectors.
    /// </summary>
    public static Matrix4x4 ToNativeModelMatrix(in Matrix4x4 gameWorld) => Matrix4x4.Transpose(ToRenderSpace(gameWorld));

    /// <summary>Whether the matrix mirrors its mesh (negative scale), which turns its triangles' winding around.</summary>
    public static bool Mirrors(in Matrix4x4 m)
    {
        float det =
            m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) -
            m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) +
            m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
        return det < 0f;
    }
}
