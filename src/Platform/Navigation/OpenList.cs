namespace Arcstar.Platform.Navigation;

/// <summary>
/// The A* open list: a binary heap of cells keyed by their estimated total cost, lowest first, that can lower the
/// key of a cell already in it. Keys sit in the heap entries themselves so that sifting touches one array.
/// </summary>
/// <remarks>
/// Costs are kept in steps of 1/1024 of a cell, so that ways of equal length (summed from 1 and √2 in different
/// orders) tie exactly; a tie goes to the cell furthest along, which keeps the search from widening over open
/// ground. A path can be longer than the shortest by at most that step.
/// </remarks>
internal sealed class OpenList
{
    public const int Gone = -1;

    private const float Quantum = 1024f;

    private struct Entry
    {
        public int F;       // estimated total cost, in 1/1024 of a cell
        public float G;     // cost so far
        public int Cell;
    }

    private Entry[] _items = [];
    private int[] _position = [];

    public int Count { get; private set; }

    public void Resize(int cells)
    {
        _items = new Entry[cells];
        _position = new int[cells];
        Count = 0;
    }

    public void Clear() => Count = 0;

    /// <summary>Where a cell of the current search sits in the heap, or <see cref="Gone"/> once popped.</summary>
    public int PositionOf(int cell) => _position[cell];

    public void Push(int cell, float f, float g)
    {
        int i = Count++;
        _items[i] = new Entry { F = (int)(f * Quantum), G = g, Cell = cell };
        SiftUp(i);
    }

    /// <summary>Lowers the key of a cell that is in the heap.</summary>
    public void Lower(int cell, float f, float g)
    {
        int i = _position[cell];
        _items[i].F = (int)(f * Quantum);
        _items[i].G = g;
        SiftUp(i);
    }

    public int Pop()
    {
        Entry[] items = _items;
        int top = items[0].Cell;
        _position[top] = Gone;
        int last = --Count;
        if (last > 0)
        {
            items[0] = items[last];
            SiftDown(0);
        }
        return top;
    }

    private static bool Before(in Entry a, in Entry b) => a.F < b.F || (a.F == b.F && a.G > b.G);

    private void SiftUp(int i)
    {
        Entry[] items = _items;
        int[] position = _position;
        Entry e = items[i];
        while (i > 0)
        {
            int up = (i - 1) >> 1;
            if (!Before(e, items[up])) break;
            items[i] = items[up];
            position[items[i].Cell] = i;
            i = up;
        }
        items[i] = e;
        position[e.Cell] = i;
    }

    private void SiftDown(int i)
    {
        Entry[] items = _items;
        int[] position = _position;
        int count = Count;
        Entry e = items[i];
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= count) break;
            if (child + 1 < count && Before(items[child + 1], items[child])) child++;
            if (!Before(items[child], e)) break;
            items[i] = items[child];
            position[items[i].Cell] = i;
            i = child;
        }
        items[i] = e;
        position[e.Cell] = i;
    }
}
