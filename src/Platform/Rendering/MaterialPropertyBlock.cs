namespace Arcstar.Platform.Rendering;

/// <summary>
/// Named floats that override a material's for one renderer ("_Fill" of a bar). A renderer copies the values in
/// <see cref="Renderer.SetPropertyBlock"/> and copies them out in <see cref="Renderer.GetPropertyBlock"/>, so a caller
/// keeps and reuses its own block.
/// </summary>
public sealed class MaterialPropertyBlock
{
    private string[] _names = new string[4];
    private float[] _values = new float[4];

    public int Count { get; private set; }

    public bool IsEmpty => Count == 0;

    public void SetFloat(string name, float value)
    {
        int i = IndexOf(name);
        if (i >= 0)
        {
            _values[i] = value;
            return;
        }
        if (Count == _names.Length)
        {
            Array.Resize(ref _names, Count * 2);
            Array.Resize(ref _values, Count * 2);
        }
        _names[Count] = name;
        _values[Count] = value;
        Count++;
    }

    /// <summary>The value set for <paramref name="name"/>, or 0.</summary>
    public float GetFloat(string name)
    {
        int i = IndexOf(name);
        return i >= 0 ? _values[i] : 0f;
    }

    public bool HasFloat(string name) => IndexOf(name) >= 0;

    public bool TryGetFloat(string name, out float value)
    {
        int i = IndexOf(name);
        value = i >= 0 ? _values[i] : 0f;
        return i >= 0;
    }

    public void Clear() => Count = 0;

    public void CopyFrom(MaterialPropertyBlock other)
    {
        Clear();
        for (int i = 0; i < other.Count; i++) SetFloat(other._names[i], other._values[i]);
    }

    internal string NameAt(int i) => _names[i];

    internal float ValueAt(int i) => _values[i];

    private int IndexOf(string name)
    {
        for (int i = 0; i < Count; i++)
            if (string.Equals(_names[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
