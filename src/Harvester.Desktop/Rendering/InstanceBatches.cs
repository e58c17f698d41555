using System.Numerics;
using Raylib_cs;

namespace Harvester.Desktop.Rendering;

/// <summary>
/// Opaque meshes grouped by mesh, drawn one call per group: a field of crops costs a handful of draw calls
/// rather than thousands. Instances are gathered into one array, then sorted by mesh into a second one (a
/// counting sort), so each group is a slice of it. Groups are drawn by their least sort key first (nearest
/// first); with <see cref="SortsInstances"/> the instances of a group are too, so what stands in front (the
/// top of the bin's heap, the soil over the grass) fills the depth buffer before what it hides is shaded.
/// The arrays are sized to the scene's renderers and grow only when the scene does, so a steady frame
/// allocates nothing.
/// </summary>
internal sealed unsafe class InstanceBatches : IDisposable
{
    private readonly InstanceBuffer buffer = new();
    private Matrix4x4[] gathered = new Matrix4x4[64];
    private int[] meshOf = new int[64];
    private Matrix4x4[] sorted = new Matrix4x4[64];
    private float[] keyOf = new float[64];
    // The sort key's bits over the gathering order: unique, so equal keys keep the order they were added in.
    private long[] sortedKeys = new long[64];
    private int count;
    private int[] counts = [];
    private int[] starts = [];
    private float[] nearest = [];
    private int[] order = [];
    private bool sortedValid;

    /// <summary>Whether the instances of each group are drawn by their sort key too (least first), not in the order added.</summary>
    public bool SortsInstances { get; init; }

    /// <param name="capacity">The most instances this frame can add (the renderers in the scene).</param>
    public void Clear(int meshCount, int capacity = 0)
    {
        if (counts.Length < meshCount)
        {
            Array.Resize(ref counts, meshCount);
            Array.Resize(ref starts, meshCount);
            Array.Resize(ref nearest, meshCount);
            Array.Resize(ref order, meshCount);
        }
        if (gathered.Length < capacity) Grow(capacity);
        Array.Clear(counts);
        Array.Fill(nearest, float.MaxValue);
        count = 0;
        sortedValid = false;
    }

    /// <summary>Adds one instance: its native model matrix with the colour (and alpha) packed into the projective row.</summary>
    /// <param name="distanceSquared">The sort key, 0 or more: the squared distance from the eye, or any other measure of "in front".</param>
    public void Add(int meshId, in Matrix4x4 nativeModel, Harvester.Platform.Mathematics.Color color, float distanceSquared = float.MaxValue)
    {
        if (count == gathered.Length) Grow(count * 2);
        var m = nativeModel;
        m.M41 = Math.Clamp(color.R, 0f, 1f);
        m.M42 = Math.Clamp(color.G, 0f, 1f);
        m.M43 = Math.Clamp(color.B, 0f, 1f);
        m.M44 = Math.Clamp(color.A, 0f, 1f);
        gathered[count] = m;
        meshOf[count] = meshId;
        keyOf[count] = MathF.Max(distanceSquared, 0f);
        count++;
        counts[meshId]++;
        if (distanceSquared < nearest[meshId]) nearest[meshId] = distanceSquared;
        sortedValid = false;
    }

    public int Total => count;

    public int CountOf(int meshId) => meshId < counts.Length ? counts[meshId] : 0;

    /// <summary>The instances of one mesh gathered this frame.</summary>
    public ReadOnlySpan<Matrix4x4> InstancesOf(int meshId)
    {
        SortByMesh();
        return sorted.AsSpan(starts[meshId], counts[meshId]);
    }

    /// <summary>
    /// Draws every group, nearest first: the instances go to the driver in one upload, each group draws its slice.
    /// Meshes without a vertex array (never on a core profile) fall back to the native library's instanced draw.
    /// </summary>
    /// <returns>Instances drawn.</returns>
    public int Draw(MeshLibrary meshes, Material material)
    {
        if (count == 0) return 0;
        SortByMesh();
        var groups = NearestFirst();
        // The native library's pending shapes go first: the groups are drawn past its batch.
        Rlgl.DrawRenderBatchActive();
        buffer.Upload(sorted.AsSpan(0, count), sorted.Length);
        fixed (Matrix4x4* all = sorted)
        {
            foreach (int id in groups)
            {
                var mesh = meshes[id];
                if (mesh.VaoId != 0) buffer.Draw(mesh, material.Shader, starts[id], counts[id]);
                else Raylib.DrawMeshInstanced(mesh, material, all + starts[id], counts[id]);
            }
        }
        return count;
    }

    public void Dispose() => buffer.Dispose();

    private void SortByMesh()
    {
        if (sortedValid) return;
        int at = 0;
        for (int id = 0; id < counts.Length; id++)
        {
            starts[id] = at;
            at += counts[id];
        }
        // Places each instance after the ones of lower meshes; "starts" moves along and is set back after.
        for (int i = 0; i < count; i++)
        {
            int slot = starts[meshOf[i]]++;
            sorted[slot] = gathered[i];
            // A float of 0 or more orders as its bits do; the index below breaks ties in the order added.
            if (SortsInstances) sortedKeys[slot] = ((long)BitConverter.SingleToInt32Bits(keyOf[i]) << 24) | (uint)i;
        }
        for (int id = 0; id < counts.Length; id++) starts[id] -= counts[id];
        if (SortsInstances)
        {
            for (int id = 0; id < counts.Length; id++)
            {
                if (counts[id] > 1) Array.Sort(sortedKeys, sorted, starts[id], counts[id]);
            }
        }
        sortedValid = true;
    }

    /// <summary>The meshes that hold instances, nearest first (an insertion sort: a few dozen groups at most).</summary>
    internal ReadOnlySpan<int> NearestFirst()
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
        return order.AsSpan(0, groups);
    }

    // By half again at least: a scene that gains a renderer now and then (a pool lending out another flying
    // crop) must not cost a new array each time.
    private void Grow(int capacity)
    {
        capacity = Math.Max(capacity, gathered.Length + gathered.Length / 2);
        Array.Resize(ref gathered, capacity);
        Array.Resize(ref meshOf, capacity);
        Array.Resize(ref sorted, capacity);
        Array.Resize(ref keyOf, capacity);
        Array.Resize(ref sortedKeys, capacity);
    }
}
