namespace Arcstar.Platform.UI;

/// <summary>
/// The handlers of an event, called in the order they were added. A handler removed while the event is being raised does
/// not run, even if its turn has not come yet; one added meanwhile runs from the next time on. Each handler runs through
/// <see cref="Engine.CallSafely"/>, so one that throws is reported and the others still run.
/// </summary>
public sealed class HandlerList<TDelegate> where TDelegate : Delegate
{
    private sealed class Entry(TDelegate handler)
    {
        public TDelegate Handler { get; } = handler;
        public bool Removed { get; set; }
    }

    private readonly List<Entry> _entries = [];

    public int Count => _entries.Count;

    public void Add(TDelegate? handler)
    {
        if (handler is not null) _entries.Add(new Entry(handler));
    }

    /// <summary>Removes the last added copy of <paramref name="handler"/> (delegates compare by method and target).</summary>
    public void Remove(TDelegate? handler)
    {
        if (handler is null) return;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            if (!_entries[i].Handler.Equals(handler)) continue;
            _entries[i].Removed = true;
            _entries.RemoveAt(i);
            return;
        }
    }

    public void Clear()
    {
        foreach (Entry e in _entries) e.Removed = true;
        _entries.Clear();
    }

    public void Invoke(Component owner, Action<TDelegate> call)
    {
        if (_entries.Count == 0) return;
        Entry[] snapshot = [.. _entries];
        foreach (Entry e in snapshot)
        {
            if (e.Removed) continue;
            owner.Engine.CallSafely(owner, () => call(e.Handler));
        }
    }
}
