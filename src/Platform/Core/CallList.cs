namespace Arcstar.Platform.Core;

/// <summary>
/// The components called at one call point, in the order they joined. Removal leaves a hole that is skipped and
/// compacted after the pass; components that join during a pass are called from the next pass on.
/// </summary>
internal sealed class CallList(int slot)
{
    private Component?[] _items = new Component?[64];
    private int _count;
    private int _holes;
    private bool _iterating;

    public int Count => _count - _holes;

    public void Add(Component c)
    {
        if (c.Slots[slot] >= 0) return;
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        c.Slots[slot] = _count;
        _items[_count++] = c;
    }

    public void Remove(Component c)
    {
        int i = c.Slots[slot];
        if (i < 0) return;
        _items[i] = null;
        c.Slots[slot] = -1;
        _holes++;
        if (!_iterating) Compact();
    }

    /// <summary>Calls the call point for every member present at the start of the pass and still present when reached.</summary>
    public void ForEach(Engine engine, CallPoint point)
    {
        _iterating = true;
        int n = _count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                Component? c = _items[i];
                if (c is not null)
                    engine.Call(c, point);
            }
        }
        finally
        {
            _iterating = false;
        }
        Compact();
    }

    private void Compact()
    {
        if (_holes == 0 || _iterating) return;
        int w = 0;
        for (int r = 0; r < _count; r++)
        {
            Component? c = _items[r];
            if (c is null) continue;
            c.Slots[slot] = w;
            _items[w++] = c;
        }
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
