namespace Arcstar.Platform.Rendering;

/// <summary>
/// What there is to draw: the enabled cameras, lights and renderers of every kind, kept up to date by the components
/// themselves, and the merged static meshes. The window's renderer reads it; headless nothing does.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    public HashSetList<Camera> Cameras { get; } = new();
    public HashSetList<DirectionalLight> Lights { get; } = new();
    public HashSetList<MeshRenderer> Meshes { get; } = new();
    public HashSetList<SkinnedMeshRenderer> Skinned { get; } = new();
    public HashSetList<LineRenderer> Lines { get; } = new();
    public HashSetList<TrailRenderer> Trails { get; } = new();
    public HashSetList<WorldText> Texts { get; } = new();
    public RenderSettings? Settings { get; set; }

    public StaticBatches Statics { get; } = new();

    /// <summary>The enabled camera on an object tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < Cameras.Count; i++)
                if (Cameras[i].CompareTag("MainCamera")) return Cameras[i];
            return Cameras.Count > 0 ? Cameras[0] : null;
        }
    }

    /// <summary>The sun: the first enabled directional light.</summary>
    public DirectionalLight? Sun => Lights.Count > 0 ? Lights[0] : null;

    /// <summary>After the behaviours' late update, so that trails lay their points where things ended the frame.</summary>
    protected internal override void EndFrame()
    {
        float now = Engine.Time.GameTime;
        foreach (TrailRenderer t in Trails) t.Sample(now);
    }

    internal void Register(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m:
                Meshes.Add(m);
                if (m.Static) Statics.MarkDirty(m);
                break;
            case SkinnedMeshRenderer s: Skinned.Add(s); break;
            case LineRenderer l: Lines.Add(l); break;
            case TrailRenderer t: Trails.Add(t); break;
        }
    }

    internal void Unregister(Renderer r)
    {
        switch (r)
        {
            case MeshRenderer m:
                Meshes.Remove(m);
                if (m.Static || m.InBatch) Statics.MarkDirty(m);
                m.InBatch = false;
                break;
            case SkinnedMeshRenderer s: Skinned.Remove(s); break;
            case LineRenderer l: Lines.Remove(l); break;
            case TrailRenderer t: Trails.Remove(t); break;
        }
    }
}

/// <summary>A list without duplicates, with removal in constant time (order is not kept on removal).</summary>
public sealed class HashSetList<T> : IReadOnlyList<T> where T : class
{
    private readonly List<T> _items = [];
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);

    public int Count => _items.Count;

    public T this[int i] => _items[i];

    public void Add(T item)
    {
        if (_index.ContainsKey(item)) return;
        _index[item] = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!_index.Remove(item, out int i)) return;
        int last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _index[_items[i]] = i;
        }
        _items.RemoveAt(last);
    }

    public bool Contains(T item) => _index.ContainsKey(item);

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
