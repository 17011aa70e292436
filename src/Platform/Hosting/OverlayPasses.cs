namespace Arcstar.Platform.Hosting;

/// <summary>Something drawn over the 3D scene in a window (the UI canvas, debug text), in ascending order.</summary>
public interface IOverlayPass
{
    int Order { get; }

    void Draw(Engine engine);
}

/// <summary>The overlay passes a window draws for an engine. Subsystems add theirs when they start.</summary>
public sealed class OverlayPasses : EngineSystem
{
    private readonly List<IOverlayPass> _passes = [];

    public IReadOnlyList<IOverlayPass> Passes => _passes;

    /// <summary>Told what the passes draw, for the level benchmark; null in the game.</summary>
    internal Rendering.Raylib.IDrawRecorder? Recorder { get; set; }

    public void Add(IOverlayPass pass)
    {
        if (_passes.Contains(pass)) return;
        _passes.Add(pass);
        _passes.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void Remove(IOverlayPass pass) => _passes.Remove(pass);

    internal void DrawAll()
    {
        for (int i = 0; i < _passes.Count; i++)
            _passes[i].Draw(Engine);
    }
}
