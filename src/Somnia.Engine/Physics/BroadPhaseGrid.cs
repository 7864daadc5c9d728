using System.Numerics;

namespace Somnia.Engine.Physics;

/// <summary>
/// A sparse uniform grid over collider bounds. Colliders move between cells only when their
/// world shape changed, so a mostly static scene costs nothing to keep up. Colliders covering
/// many cells (or out of range) sit in one list that every query sees.
/// </summary>
internal sealed class BroadPhaseGrid
{
    const int NotInGrid = 0, InCells = 1, InLarge = 2;
    const int MaxCellsPerCollider = 64;
    const int MaxCellsPerQuery = 512;

    // Cell coordinates pack into 21 bits each; wrapping only shares buckets, the bounds test follows anyway.
    const float MaxCoord = 1 << 20;

    readonly float cellSize;
    readonly float inverse;
    readonly Dictionary<long, Cell> cells = new(4096);
    readonly Stack<Cell> freeCells = new(4096);
    readonly List<Collider> large = new(16);
    // The bounds of each large collider as of its last update, beside it by index: a query passes
    // over those it cannot meet without touching them.
    readonly List<(Vector3 Min, Vector3 Max)> largeBounds = new(16);
    int stamp;

    // Cell bounds of everything in cells: grown as cells fill, worked out again (when a long cast
    // asks) after cells emptied, so a cast can skip the empty sky on either side.
    int bx0, by0, bz0, bx1, by1, bz1;
    bool boundsLoose = true;

    const int FirstCellSize = 8;

    /// <summary>How many of its cells a collider holds on to; most colliders sit in one to four.</summary>
    public const int HeldCells = 8;

    // Spare item arrays by size (8, 16, 32, ...): a crowded cell trades its array for one twice the
    // size and an emptied cell gives a grown array back, so only a busier moment than any before
    // allocates, wherever in the world the crowd gathers.
    readonly Stack<Collider[]>[] spareArrays = new Stack<Collider[]>[24];

    internal sealed class Cell
    {
        public Collider[] Items = new Collider[FirstCellSize];
        public int Count;
        public long Key;

        public void Remove(Collider c)
        {
            for (int i = 0; i < Count; i++)
            {
                if (!ReferenceEquals(Items[i], c)) continue;
                Items[i] = Items[--Count];
                Items[Count] = null!;
                return;
            }
        }
    }

    public BroadPhaseGrid(float cellSize)
    {
        this.cellSize = cellSize;
        inverse = 1f / cellSize;
        // A stock of cells: a world that climbs for ever keeps entering new cells as old ones empty,
        // and the high-water mark of live cells must not cost allocations in play (Main with its
        // scenery keeps over 512 live).
        for (int i = 0; i < 2048; i++) freeCells.Push(new Cell());
    }

    public float CellSize => cellSize;

    /// <summary>Moves the collider to the cells of its current bounds (after its shape was rebuilt).</summary>
    public void Update(Collider c, in WorldShape s)
    {
        c.gridRevision = s.Revision;
        int state = Range(s.Min, s.Max, MaxCellsPerCollider, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1);
        if (state == c.gridState && state == InLarge)
        {
            largeBounds[large.IndexOf(c)] = (s.Min, s.Max);
            return;
        }
        if (state == c.gridState && x0 == c.gx0 && y0 == c.gy0 && z0 == c.gz0 && x1 == c.gx1 && y1 == c.gy1 && z1 == c.gz1)
            return;
        Remove(c);
        c.gridState = state;
        if (state == InLarge)
        {
            large.Add(c);
            largeBounds.Add((s.Min, s.Max));
            return;
        }
        c.gx0 = x0; c.gy0 = y0; c.gz0 = z0; c.gx1 = x1; c.gy1 = y1; c.gz1 = z1;
        var own = c.cells;
        // A collider over more cells than it has room for is found and taken out by looking them up.
        bool held = (x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1) <= own.Length;
        int k = 0;
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    long key = Key(x, y, z);
                    if (!cells.TryGetValue(key, out var cell))
                    {
                        cell = freeCells.Count > 0 ? freeCells.Pop() : new Cell();
                        cell.Key = key;
                        cells.Add(key, cell);
                    }
                    if (cell.Count == cell.Items.Length) Grow(cell);
                    cell.Items[cell.Count++] = c;
                    if (held) own[k++] = cell;
                }
        c.cellCount = held ? k : -1;
        if (!boundsLoose)
        {
            bx0 = System.Math.Min(bx0, x0); by0 = System.Math.Min(by0, y0); bz0 = System.Math.Min(bz0, z0);
            bx1 = System.Math.Max(bx1, x1); by1 = System.Math.Max(by1, y1); bz1 = System.Math.Max(bz1, z1);
        }
    }

    void Grow(Cell cell)
    {
        var bigger = TakeArray(cell.Items.Length * 2);
        Array.Copy(cell.Items, bigger, cell.Count);
        Array.Clear(cell.Items);
        GiveArray(cell.Items);
        cell.Items = bigger;
    }

    Collider[] TakeArray(int size)
    {
        var spare = spareArrays[SizeClass(size)];
        return spare is not null && spare.Count > 0 ? spare.Pop() : new Collider[size];
    }

    void GiveArray(Collider[] items) =>
        (spareArrays[SizeClass(items.Length)] ??= new Stack<Collider[]>(16)).Push(items);

    static int SizeClass(int size) => BitOperations.Log2((uint)(size / FirstCellSize));

    public void Remove(Collider c)
    {
        if (c.gridState == InLarge)
        {
            int i = large.IndexOf(c);
            large.RemoveAt(i);
            largeBounds.RemoveAt(i);
        }
        else if (c.gridState == InCells && c.cellCount >= 0)
        {
            // The collider's own cells, held since it went in: each still lists it, so none has gone.
            var own = c.cells;
            for (int i = 0; i < c.cellCount; i++)
            {
                var cell = own[i]!;
                own[i] = null;
                Leave(cell, c);
            }
        }
        else if (c.gridState == InCells)
        {
            for (int x = c.gx0; x <= c.gx1; x++)
                for (int y = c.gy0; y <= c.gy1; y++)
                    for (int z = c.gz0; z <= c.gz1; z++)
                        if (cells.TryGetValue(Key(x, y, z), out var cell)) Leave(cell, c);
        }
        c.cellCount = 0;
        c.gridState = NotInGrid;
    }

    void Leave(Cell cell, Collider c)
    {
        cell.Remove(c);
        if (cell.Count > 0) return;
        cells.Remove(cell.Key);
        boundsLoose = true;
        // Free cells keep the first size; the grown array serves the next crowd.
        if (cell.Items.Length > FirstCellSize)
        {
            GiveArray(cell.Items);
            cell.Items = TakeArray(FirstCellSize);
        }
        freeCells.Push(cell);
    }

    /// <summary>
    /// Every collider whose cells meet the box, each once, into <paramref name="into"/> (not cleared).
    /// False when the box spans too many cells; the caller then looks at every collider.
    /// </summary>
    public bool Collect(Vector3 min, Vector3 max, List<Collider> into)
    {
        if (Range(min, max, MaxCellsPerQuery, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1) != InCells) return false;
        int s = ++stamp;
        TakeLarge(min, max, s, into);
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
                for (int z = z0; z <= z1; z++)
                {
                    if (!cells.TryGetValue(Key(x, y, z), out var cell)) continue;
                    var items = cell.Items;
                    for (int i = 0; i < cell.Count; i++) Take(items[i], s, into);
                }
        return true;
    }

    /// <summary>
    /// What <see cref="Collect"/> gives for the box of <paramref name="c"/>'s own shape as the grid
    /// holds it: the cells it sits in are the cells of that box, so they are walked from its own
    /// list, in the same order, without looking one up.
    /// </summary>
    public bool CollectAround(Collider c, in WorldShape shape, List<Collider> into)
    {
        if (c.gridState != InCells || c.cellCount < 0 || c.gridRevision != shape.Revision) return Collect(shape.Min, shape.Max, into);
        int s = ++stamp;
        TakeLarge(shape.Min, shape.Max, s, into);
        var own = c.cells;
        for (int k = 0; k < c.cellCount; k++)
        {
            var cell = own[k]!;
            var items = cell.Items;
            for (int i = 0; i < cell.Count; i++) Take(items[i], s, into);
        }
        return true;
    }

    // Only the large colliders whose bounds meet the box: the test the caller would make next.
    void TakeLarge(Vector3 min, Vector3 max, int s, List<Collider> into)
    {
        for (int i = 0; i < large.Count; i++)
        {
            var (lo, hi) = largeBounds[i];
            if (lo.X > max.X || hi.X < min.X || lo.Y > max.Y || hi.Y < min.Y || lo.Z > max.Z || hi.Z < min.Z) continue;
            Take(large[i], s, into);
        }
    }

    static void Take(Collider c, int s, List<Collider> into)
    {
        if (c.candidateStamp == s) return;
        c.candidateStamp = s;
        into.Add(c);
    }

    /// <summary>A fresh mark for a query that visits cells one by one; a collider carrying it was seen.</summary>
    public int NextStamp() => ++stamp;

    /// <summary>Colliders too big (or too far out) for cells; every query must look at them.</summary>
    public List<Collider> Large => large;

    /// <summary>The cell range a box covers; false when it lies outside the grid's reach.</summary>
    public bool CellRange(Vector3 min, Vector3 max, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1) =>
        Range(min, max, int.MaxValue, out x0, out y0, out z0, out x1, out y1, out z1) == InCells;

    /// <summary>The colliders listed in one cell (none when it is empty).</summary>
    public ReadOnlySpan<Collider> CellItems(int x, int y, int z) =>
        cells.TryGetValue(Key(x, y, z), out var cell) ? new ReadOnlySpan<Collider>(cell.Items, 0, cell.Count) : default;

    /// <summary>The world box of every occupied cell; false when no collider sits in a cell.</summary>
    public bool OccupiedBounds(out Vector3 min, out Vector3 max)
    {
        if (boundsLoose) FitBounds();
        if (cells.Count == 0)
        {
            min = max = default;
            return false;
        }
        min = new Vector3(bx0, by0, bz0) * cellSize;
        max = new Vector3(bx1 + 1, by1 + 1, bz1 + 1) * cellSize;
        return true;
    }

    void FitBounds()
    {
        bx0 = by0 = bz0 = int.MaxValue;
        bx1 = by1 = bz1 = int.MinValue;
        foreach (long key in cells.Keys)
        {
            // Undo the 21-bit packing of Key, sign included.
            int x = (int)(key >> 42) << 11 >> 11, y = (int)(key >> 21) << 11 >> 11, z = (int)key << 11 >> 11;
            if (x < bx0) bx0 = x;
            if (x > bx1) bx1 = x;
            if (y < by0) by0 = y;
            if (y > by1) by1 = y;
            if (z < bz0) bz0 = z;
            if (z > bz1) bz1 = z;
        }
        boundsLoose = cells.Count == 0;
    }

    int Range(Vector3 min, Vector3 max, int maxCells, out int x0, out int y0, out int z0, out int x1, out int y1, out int z1)
    {
        x0 = y0 = z0 = x1 = y1 = z1 = 0;
        var a = min * inverse;
        var b = max * inverse;
        // NaN fails every comparison and lands here too.
        if (!(a.X > -MaxCoord && a.Y > -MaxCoord && a.Z > -MaxCoord && b.X < MaxCoord && b.Y < MaxCoord && b.Z < MaxCoord))
            return InLarge;
        x0 = (int)MathF.Floor(a.X); y0 = (int)MathF.Floor(a.Y); z0 = (int)MathF.Floor(a.Z);
        x1 = (int)MathF.Floor(b.X); y1 = (int)MathF.Floor(b.Y); z1 = (int)MathF.Floor(b.Z);
        long count = (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
        return count > maxCells ? InLarge : InCells;
    }

    static long Key(int x, int y, int z) =>
        ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);
}
