using System.Numerics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// Opaque meshes grouped by mesh, drawn one call per group: a field of crops costs a handful of draw calls
/// rather than thousands. Groups are drawn nearest first, so what stands in front fills the depth buffer
/// before what it hides is shaded. The arrays grow to the largest frame seen and are then reused.
/// </summary>
internal sealed unsafe class InstanceBatches
{
    private Matrix4x4[][] transforms = [];
    private int[] counts = [];
    private float[] nearest = [];
    private int[] order = [];

    public void Clear(int meshCount)
    {
        if (transforms.Length < meshCount)
        {
            Array.Resize(ref transforms, meshCount);
            Array.Resize(ref counts, meshCount);
            Array.Resize(ref nearest, meshCount);
            Array.Resize(ref order, meshCount);
            for (int i = 0; i < meshCount; i++) transforms[i] ??= new Matrix4x4[64];
        }
        Array.Clear(counts);
        Array.Fill(nearest, float.MaxValue);
    }

    /// <summary>Adds one instance <paramref name="distanceSquared"/> from the eye.</summary>
    public void Add(int meshId, in Matrix4x4 nativeModel, Harvester.Platform.Mathematics.Color color, float distanceSquared)
    {
        if (distanceSquared < nearest[meshId]) nearest[meshId] = distanceSquared;
        Add(meshId, nativeModel, color);
    }

    /// <summary>Adds one instance: its native model matrix with the colour (and alpha) packed into the projective row.</summary>
    public void Add(int meshId, in Matrix4x4 nativeModel, Harvester.Platform.Mathematics.Color color)
    {
        ref var list = ref transforms[meshId];
        int n = counts[meshId];
        if (n == list.Length) Array.Resize(ref list, n * 2);
        var m = nativeModel;
        m.M41 = Math.Clamp(color.R, 0f, 1f);
        m.M42 = Math.Clamp(color.G, 0f, 1f);
        m.M43 = Math.Clamp(color.B, 0f, 1f);
        m.M44 = Math.Clamp(color.A, 0f, 1f);
        list[n] = m;
        counts[meshId] = n + 1;
    }

    public int CountOf(int meshId) => meshId < counts.Length ? counts[meshId] : 0;

    /// <summary>The instances of one mesh gathered this frame (for benchmarks that replay them).</summary>
    public ReadOnlySpan<Matrix4x4> InstancesOf(int meshId) => transforms[meshId].AsSpan(0, counts[meshId]);

    /// <returns>Instances drawn.</returns>
    public int Draw(MeshLibrary meshes, Material material)
    {
        int groups = SortNearestFirst();
        int drawn = 0;
        for (int g = 0; g < groups; g++)
        {
            int id = order[g];
            int n = counts[id];
            fixed (Matrix4x4* p = transforms[id]) Raylib.DrawMeshInstanced(meshes[id], material, p, n);
            drawn += n;
        }
        return drawn;
    }

    /// <summary>The groups that hold instances, nearest first (an insertion sort: a few dozen groups at most).</summary>
    private int SortNearestFirst()
    {
        int groups = 0;
        for (int id = 0; id < counts.Length; id++)
        {
            if (counts[id] == 0) continue;
            int at = groups++;
            while (at > 0 && nearest[order[at - 1]] > nearest[id])
            {
                order[at] = order[at - 1];
                at--;
            }
            order[at] = id;
        }
        return groups;
    }
}
