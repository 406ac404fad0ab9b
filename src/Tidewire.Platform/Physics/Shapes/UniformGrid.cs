namespace Tidewire.Platform.Physics;

/// <summary>Cells an axis-aligned box covers in the grid.</summary>
readonly record struct CellRange(int X0, int Y0, int Z0, int X1, int Y1, int Z1)
{
    // In doubles: a box spanning the whole grid on all three axes covers more than a long holds,
    // and a count wrapped to a negative would have it walked cell by cell.
    public double Count => (double)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);
}

/// <summary>
/// A hashed uniform grid of static colliders. A collider sits in every cell its bounds cover;
/// one that would cover too many cells is kept in a short list that every query checks.
/// </summary>
sealed class UniformGrid
{
    const long MaxCellsPerCollider = 512;
    const int Limit = 1 << 20;

    readonly float inv;
    readonly Dictionary<long, List<Collider>> cells = [];
    readonly List<Collider> oversized = [];
    readonly Stack<List<Collider>> spare = new();

    public UniformGrid(float cellSize)
    {
        inv = 1f / cellSize;
    }

    public CellRange RangeOf(in Aabb b) => new(
        Cell(b.Min.X), Cell(b.Min.Y), Cell(b.Min.Z),
        Cell(b.Max.X), Cell(b.Max.Y), Cell(b.Max.Z));

    int Cell(float v)
    {
        float f = MathF.Floor(v * inv);
        return f < -Limit ? -Limit : f > Limit ? Limit : (int)f;
    }

    static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    public void Insert(Collider c)
    {
        var range = RangeOf(c.shape.Bounds);
        c.cells = range;
        c.inGrid = true;
        if (range.Count > MaxCellsPerCollider)
        {
            c.oversized = true;
            oversized.Add(c);
            return;
        }

        c.oversized = false;
        for (int x = range.X0; x <= range.X1; x++)
        {
            for (int y = range.Y0; y <= range.Y1; y++)
            {
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    long k = Key(x, y, z);
                    if (!cells.TryGetValue(k, out var list))
                    {
                        list = spare.Count > 0 ? spare.Pop() : [];
                        cells[k] = list;
                    }

                    list.Add(c);
                }
            }
        }
    }

    public void Remove(Collider c)
    {
        if (!c.inGrid)
        {
            return;
        }

        c.inGrid = false;
        if (c.oversized)
        {
            oversized.Remove(c);
            return;
        }

        var range = c.cells;
        for (int x = range.X0; x <= range.X1; x++)
        {
            for (int y = range.Y0; y <= range.Y1; y++)
            {
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    long k = Key(x, y, z);
                    if (cells.TryGetValue(k, out var list))
                    {
                        list.Remove(c);
                        if (list.Count == 0)
                        {
                            cells.Remove(k);
                            spare.Push(list);
                        }
                    }
                }
            }
        }
    }

    /// <summary>Moves a collider whose shape changed; nothing to do while it stays in the same cells.</summary>
    public void Update(Collider c)
    {
        if (c.inGrid && !c.oversized && RangeOf(c.shape.Bounds) == c.cells)
        {
            return;
        }

        Remove(c);
        Insert(c);
    }

    /// <summary>
    /// Adds to <paramref name="results"/> each collider whose bounds overlap <paramref name="box"/>, once.
    /// False when the box covers too many cells to walk; the caller then checks every collider.
    /// </summary>
    public bool Query(in Aabb box, int stamp, List<Collider> results)
    {
        var range = RangeOf(box);
        if (range.Count > 4096)
        {
            return false;
        }

        for (int x = range.X0; x <= range.X1; x++)
        {
            for (int y = range.Y0; y <= range.Y1; y++)
            {
                for (int z = range.Z0; z <= range.Z1; z++)
                {
                    if (!cells.TryGetValue(Key(x, y, z), out var list))
                    {
                        continue;
                    }

                    foreach (var c in list)
                    {
                        if (c.queryStamp != stamp)
                        {
                            c.queryStamp = stamp;
                            if (c.shape.Bounds.Overlaps(box))
                            {
                                results.Add(c);
                            }
                        }
                    }
                }
            }
        }

        foreach (var c in oversized)
        {
            if (c.queryStamp != stamp)
            {
                c.queryStamp = stamp;
                if (c.shape.Bounds.Overlaps(box))
                {
                    results.Add(c);
                }
            }
        }

        return true;
    }

}
