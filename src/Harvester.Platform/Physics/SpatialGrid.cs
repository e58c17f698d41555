namespace Harvester.Platform.Physics;

/// <summary>
/// A uniform grid on the x/z plane, stored as a hash of cell coordinates: each bucket is a singly linked
/// run of nodes (one node per collider per covered cell) kept in flat arrays, so that inserting, removing
/// and querying never allocate once the arrays have grown to the scene's size.
/// </summary>
internal sealed class SpatialGrid
{
    private int[] buckets;
    private int mask;
    private int[] nodeSlot;
    private int[] nodeNext;
    private int[] nodeX;
    private int[] nodeZ;
    private int nodeFree = -1;
    private int nodeHighWater;
    private int nodeCount;

    public SpatialGrid(float cellSize, int initialNodes)
    {
        CellSize = cellSize;
        InverseCellSize = 1f / cellSize;
        int n = NextPowerOfTwo(Math.Max(16, initialNodes));
        buckets = new int[n];
        Array.Fill(buckets, -1);
        mask = n - 1;
        nodeSlot = new int[n];
        nodeNext = new int[n];
        nodeX = new int[n];
        nodeZ = new int[n];
    }

    public float CellSize { get; }

    public float InverseCellSize { get; }

    public int NodeCount => nodeCount;

    public void Insert(int slot, in CellRange cells)
    {
        for (int x = cells.MinX; x <= cells.MaxX; x++)
        {
            for (int z = cells.MinZ; z <= cells.MaxZ; z++)
            {
                int node = NewNode();
                nodeSlot[node] = slot;
                nodeX[node] = x;
                nodeZ[node] = z;
                int b = Hash(x, z) & mask;
                nodeNext[node] = buckets[b];
                buckets[b] = node;
            }
        }
        if (nodeCount > buckets.Length * 2) Rehash(buckets.Length * 4);
    }

    public void Remove(int slot, in CellRange cells)
    {
        for (int x = cells.MinX; x <= cells.MaxX; x++)
        {
            for (int z = cells.MinZ; z <= cells.MaxZ; z++)
            {
                int b = Hash(x, z) & mask;
                int prev = -1;
                for (int node = buckets[b]; node >= 0; prev = node, node = nodeNext[node])
                {
                    if (nodeSlot[node] != slot || nodeX[node] != x || nodeZ[node] != z) continue;
                    if (prev < 0) buckets[b] = nodeNext[node];
                    else nodeNext[prev] = nodeNext[node];
                    FreeNode(node);
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every slot with a node in <paramref name="cells"/> whose stamp is not
    /// yet <paramref name="stamp"/>, and stamps it, so that a slot covering several cells is reported once.
    /// Slots whose bit in <paramref name="slotBits"/> is not in <paramref name="layerMask"/> are passed over.
    /// </summary>
    public void Query(in CellRange cells, int[] stamps, int stamp, IntBuffer results, int[] slotBits, int layerMask)
    {
        for (int x = cells.MinX; x <= cells.MaxX; x++)
        {
            for (int z = cells.MinZ; z <= cells.MaxZ; z++)
            {
                for (int node = buckets[Hash(x, z) & mask]; node >= 0; node = nodeNext[node])
                {
                    if (nodeX[node] != x || nodeZ[node] != z) continue;
                    int slot = nodeSlot[node];
                    if (stamps[slot] == stamp || (slotBits[slot] & layerMask) == 0) continue;
                    stamps[slot] = stamp;
                    results.Add(slot);
                }
            }
        }
    }

    /// <summary>Room for <paramref name="nodes"/> nodes in all, and buckets for them, without growing.</summary>
    public void EnsureNodes(int nodes)
    {
        if (nodes > nodeSlot.Length)
        {
            Array.Resize(ref nodeSlot, nodes);
            Array.Resize(ref nodeNext, nodes);
            Array.Resize(ref nodeX, nodes);
            Array.Resize(ref nodeZ, nodes);
        }
        // Insert rehashes once the nodes outnumber the buckets twice.
        int buckets = NextPowerOfTwo((nodes + 1) / 2);
        if (buckets > this.buckets.Length) Rehash(buckets);
    }

    private static int Hash(int x, int z) => (int)((uint)x * 73856093u ^ (uint)z * 19349663u);

    private int NewNode()
    {
        nodeCount++;
        if (nodeFree >= 0)
        {
            int n = nodeFree;
            nodeFree = nodeNext[n];
            return n;
        }
        if (nodeHighWater == nodeSlot.Length)
        {
            int size = nodeSlot.Length * 2;
            Array.Resize(ref nodeSlot, size);
            Array.Resize(ref nodeNext, size);
            Array.Resize(ref nodeX, size);
            Array.Resize(ref nodeZ, size);
        }
        return nodeHighWater++;
    }

    private void FreeNode(int node)
    {
        nodeCount--;
        nodeSlot[node] = -1;
        nodeNext[node] = nodeFree;
        nodeFree = node;
    }

    private void Rehash(int bucketCount)
    {
        buckets = new int[bucketCount];
        Array.Fill(buckets, -1);
        mask = bucketCount - 1;
        for (int node = 0; node < nodeHighWater; node++)
        {
            if (nodeSlot[node] < 0) continue;
            int b = Hash(nodeX[node], nodeZ[node]) & mask;
            nodeNext[node] = buckets[b];
            buckets[b] = node;
        }
    }

    private static int NextPowerOfTwo(int n)
    {
        int p = 1;
        while (p < n) p <<= 1;
        return p;
    }
}
