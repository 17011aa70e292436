namespace Arcstar.Bench.Level;

/// <summary>
/// A list of values kept from block to block of recorded frames: cleared, never shrunk, so that once it has grown
/// to a busy block's size it allocates nothing. What its growth allocates is counted, for the benchmark to leave out
/// of the game's own figure.
/// </summary>
internal sealed class RecordStore<T>(int capacity)
{
    private T[] _items = new T[capacity];

    public int Count { get; private set; }

    /// <summary>Bytes allocated by growing, since the store was made.</summary>
    public long GrownBytes { get; private set; }

    public ReadOnlySpan<T> Span => _items.AsSpan(0, Count);

    public ref readonly T this[int i] => ref _items[i];

    public void Clear() => Count = 0;

    public void Add(in T item)
    {
        if (Count == _items.Length) Grow(Count + 1);
        _items[Count++] = item;
    }

    public void AddRange(ReadOnlySpan<T> items)
    {
        if (Count + items.Length > _items.Length) Grow(Count + items.Length);
        items.CopyTo(_items.AsSpan(Count));
        Count += items.Length;
    }

    public ReadOnlySpan<T> Slice(int start, int count) => _items.AsSpan(start, count);

    private void Grow(int needed)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Array.Resize(ref _items, Math.Max(needed, _items.Length * 2));
        GrownBytes += GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
