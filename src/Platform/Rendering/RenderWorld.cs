namespace Arcstar.Platform.Rendering;

/// <summary>What there is to draw: the enabled cameras, renderers and lights, kept up to date by the components themselves.</summary>
public sealed class RenderWorld : EngineSystem
{
    public HashSetList<Camera> Cameras { get; } = new();
    public HashSetList<MeshRenderer> Renderers { get; } = new();
    public HashSetList<DirectionalLight> Lights { get; } = new();
    public RenderSettings? Settings { get; set; }

    public Camera? MainCamera => Camera.Main(Engine.Scene);
}

/// <summary>A list without duplicates, with removal in constant time (order is not kept on removal).</summary>
public sealed class HashSetList<T> where T : class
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
}
