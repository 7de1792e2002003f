using System.Numerics;

namespace Liyuan.Engine.Physics;

/// <summary>
/// Hashed uniform grid on the ground plane (X, Z). Every entry is listed in each cell its bounds touch; entries
/// wider than <see cref="MaxCellsPerEntry"/> cells go to an always-tested list. Candidates are deduplicated with a
/// per-query stamp, so a query allocates nothing once the arrays have grown.
/// </summary>
internal sealed class GridBroadPhase
{
    public const int MaxCellsPerEntry = 64;
    private const int BucketCount = 4096; // power of two
    private readonly float inverseCell;
    private readonly int[][] buckets = new int[BucketCount][];
    private readonly int[] bucketCounts = new int[BucketCount];
    private int[] oversize = new int[16];
    private int oversizeCount;
    private Entry[] entries = new Entry[64];
    private int[] stamps = new int[64];
    private int stamp;

    private struct Entry
    {
        public bool Inserted;
        public bool Oversize;
        public int X0, Z0, X1, Z1;
    }

    public GridBroadPhase(float cellSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize));
        CellSize = cellSize;
        inverseCell = 1f / cellSize;
    }

    public float CellSize { get; }

    public void Insert(int slot, in Aabb bounds)
    {
        EnsureSlot(slot);
        ref var e = ref entries[slot];
        e.Inserted = true;
        CellRange(bounds, out e.X0, out e.Z0, out e.X1, out e.Z1);
        e.Oversize = (long)(e.X1 - e.X0 + 1) * (e.Z1 - e.Z0 + 1) > MaxCellsPerEntry;
        if (e.Oversize)
        {
            if (oversizeCount == oversize.Length) Array.Resize(ref oversize, oversize.Length * 2);
            oversize[oversizeCount++] = slot;
            return;
        }
        for (var x = e.X0; x <= e.X1; x++)
        {
            for (var z = e.Z0; z <= e.Z1; z++) AddToBucket(Hash(x, z), slot);
        }
    }

    public void Remove(int slot)
    {
        if (slot >= entries.Length) return;
        ref var e = ref entries[slot];
        if (!e.Inserted) return;
        e.Inserted = false;
        if (e.Oversize)
        {
            for (var i = 0; i < oversizeCount; i++)
            {
                if (oversize[i] != slot) continue;
                oversize[i] = oversize[--oversizeCount];
                break;
            }
            return;
        }
        for (var x = e.X0; x <= e.X1; x++)
        {
            for (var z = e.Z0; z <= e.Z1; z++) RemoveFromBucket(Hash(x, z), slot);
        }
    }

    /// <summary>Moves an entry; cheap when its cell range did not change.</summary>
    public void Update(int slot, in Aabb bounds)
    {
        ref var e = ref entries[slot];
        if (e.Inserted)
        {
            CellRange(bounds, out var x0, out var z0, out var x1, out var z1);
            if (x0 == e.X0 && z0 == e.Z0 && x1 == e.X1 && z1 == e.Z1) return;
            Remove(slot);
        }
        Insert(slot, bounds);
    }

    /// <summary>Starts a new deduplication pass.</summary>
    public void BeginQuery()
    {
        stamp++;
        if (stamp == int.MaxValue)
        {
            Array.Clear(stamps);
            stamp = 1;
        }
    }

    /// <summary>Marks a slot seen in this pass; false when it already was.</summary>
    public bool MarkSeen(int slot)
    {
        if (stamps[slot] == stamp) return false;
        stamps[slot] = stamp;
        return true;
    }

    /// <summary>Number of cells a box covers on the ground plane.</summary>
    public long CellCount(in Aabb bounds)
    {
        CellRange(bounds, out var x0, out var z0, out var x1, out var z1);
        return (long)(x1 - x0 + 1) * (z1 - z0 + 1);
    }

    /// <summary>Appends the not yet seen slots listed in one cell (and nothing else) to <paramref name="results"/>.</summary>
    public void GatherCell(int cx, int cz, ref int[] results, ref int count)
    {
        var h = Hash(cx, cz);
        var list = buckets[h];
        var n = bucketCounts[h];
        for (var i = 0; i < n; i++)
        {
            var slot = list![i];
            if (!MarkSeen(slot)) continue;
            if (count == results.Length) Array.Resize(ref results, results.Length * 2);
            results[count++] = slot;
        }
    }

    /// <summary>Appends the oversize entries not yet seen this pass.</summary>
    public void GatherOversize(ref int[] results, ref int count)
    {
        for (var i = 0; i < oversizeCount; i++)
        {
            var slot = oversize[i];
            if (!MarkSeen(slot)) continue;
            if (count == results.Length) Array.Resize(ref results, results.Length * 2);
            results[count++] = slot;
        }
    }

    /// <summary>Appends every not yet seen slot whose cells meet <paramref name="bounds"/>; starts its own pass.</summary>
    public void Gather(in Aabb bounds, ref int[] results, ref int count)
    {
        BeginQuery();
        GatherOversize(ref results, ref count);
        CellRange(bounds, out var x0, out var z0, out var x1, out var z1);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++) GatherCell(x, z, ref results, ref count);
        }
    }

    public int CellOf(float coordinate) => (int)MathF.Floor(Math.Clamp(coordinate * inverseCell, -1e9f, 1e9f));

    private void CellRange(in Aabb b, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = CellOf(b.Min.X);
        z0 = CellOf(b.Min.Z);
        x1 = CellOf(b.Max.X);
        z1 = CellOf(b.Max.Z);
        // Non-finite bounds (a collider at NaN) land in one cell instead of a huge range.
        if (x1 < x0) x1 = x0;
        if (z1 < z0) z1 = z0;
    }

    private static int Hash(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & (BucketCount - 1);

    private void AddToBucket(int h, int slot)
    {
        var list = buckets[h] ??= new int[4];
        var n = bucketCounts[h];
        if (n == list.Length)
        {
            Array.Resize(ref list, n * 2);
            buckets[h] = list;
        }
        list[n] = slot;
        bucketCounts[h] = n + 1;
    }

    private void RemoveFromBucket(int h, int slot)
    {
        var list = buckets[h];
        var n = bucketCounts[h];
        for (var i = 0; i < n; i++)
        {
            if (list![i] != slot) continue;
            list[i] = list[n - 1];
            bucketCounts[h] = n - 1;
            return;
        }
    }

    private void EnsureSlot(int slot)
    {
        if (slot < entries.Length) return;
        var size = entries.Length;
        while (size <= slot) size *= 2;
        Array.Resize(ref entries, size);
        Array.Resize(ref stamps, size);
    }

    /// <summary>Cells crossed by the ground projection of a segment, in order (2D DDA).</summary>
    public struct RayWalk
    {
        private int x, z, stepX, stepZ;
        private float tMaxX, tMaxZ, tDeltaX, tDeltaZ;
        private readonly float length;
        private readonly int endX, endZ;
        private bool done;

        public RayWalk(GridBroadPhase grid, Vector3 origin, Vector3 dir, float length)
        {
            this.length = length;
            var cs = grid.CellSize;
            x = grid.CellOf(origin.X);
            z = grid.CellOf(origin.Z);
            var end = origin + dir * length;
            endX = grid.CellOf(end.X);
            endZ = grid.CellOf(end.Z);
            stepX = dir.X > 0 ? 1 : dir.X < 0 ? -1 : 0;
            stepZ = dir.Z > 0 ? 1 : dir.Z < 0 ? -1 : 0;
            tDeltaX = stepX != 0 ? cs / MathF.Abs(dir.X) : float.PositiveInfinity;
            tDeltaZ = stepZ != 0 ? cs / MathF.Abs(dir.Z) : float.PositiveInfinity;
            tMaxX = stepX > 0 ? ((x + 1) * cs - origin.X) / dir.X : stepX < 0 ? (x * cs - origin.X) / dir.X : float.PositiveInfinity;
            tMaxZ = stepZ > 0 ? ((z + 1) * cs - origin.Z) / dir.Z : stepZ < 0 ? (z * cs - origin.Z) / dir.Z : float.PositiveInfinity;
            done = false;
            CellX = x;
            CellZ = z;
            ExitDistance = 0f;
        }

        public int CellX { get; private set; }
        public int CellZ { get; private set; }

        /// <summary>Ray distance at which the current cell is left.</summary>
        public float ExitDistance { get; private set; }

        public bool Next()
        {
            if (done) return false;
            CellX = x;
            CellZ = z;
            var exit = MathF.Min(tMaxX, tMaxZ);
            ExitDistance = MathF.Min(exit, length);
            if ((x == endX && z == endZ) || exit > length)
            {
                done = true;
                return true;
            }
            if (tMaxX < tMaxZ) { x += stepX; tMaxX += tDeltaX; }
            else { z += stepZ; tMaxZ += tDeltaZ; }
            return true;
        }
    }
}
