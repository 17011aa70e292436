namespace Arcstar.Platform.Navigation;

/// <summary>The engine's record of the scene's grid graph, so that agents reach it without searching the scene.</summary>
internal sealed class NavigationWorld : EngineSystem
{
    private int _followers;

    public GridGraph? Graph { get; private set; }

    /// <summary>An agent found no graph and said so; said once per scene, not once per figure and frame.</summary>
    public bool MissingGraphReported { get; set; }

    public void Register(GridGraph graph)
    {
        if (Graph is not null && Graph != graph && Graph.Exists())
        {
            Engine.Log.Warn($"{graph.Object.Path}: a second grid graph was enabled; agents keep using {Graph.Object.Path}.");
            return;
        }
        Graph = graph;
        MissingGraphReported = false;
    }

    public void Unregister(GridGraph graph)
    {
        if (Graph == graph) Graph = null;
    }

    /// <summary>
    /// A fraction in [0, 1) that differs from one follower to the next, so that followers created together spread
    /// their re-planning over the interval instead of all planning in the same frame. Deterministic, and it leaves
    /// the engine's random numbers to the game.
    /// </summary>
    public float NextPhase()
    {
        const double golden = 0.6180339887498949;
        double v = _followers++ * golden;
        return (float)(v - Math.Floor(v));
    }

    protected internal override void SceneLoaded()
    {
        MissingGraphReported = false;
        _followers = 0;
    }
}
