using System.Globalization;

namespace Arcstar.Bench.Startup;

/// <summary>
/// Follows a start-up scene after its first frame: notes when the background load of a level begins, and quits once
/// the first frame of the scene switched to has been presented (seen at the next frame's start).
/// </summary>
internal sealed class StartupWatch : EngineSystem
{
    private bool _loadSeen;
    private bool _switched;
    private bool _levelDrawn;

    public TextWriter? Output { get; set; }

    protected internal override void BeginFrame()
    {
        if (Output is null) return;
        if (_levelDrawn)
        {
            StartupProbe.Write(Output, StartupProbe.LevelFrame, BenchClock.Now, Engine.Scene.Name);
            Output = null;
            Engine.Quit();
            return;
        }
        // The switch happened at the end of the last frame; this frame is the level's first.
        _levelDrawn = _switched;
        if (Engine.Time.GameTimeD > StartupProbe.GiveUpSeconds)
        {
            Output = null;
            Engine.Quit();
        }
    }

    protected internal override void EndFrame()
    {
        if (Output is null || _loadSeen || Engine.Scene.PendingLoad is null) return;
        _loadSeen = true;
        StartupProbe.Write(Output, StartupProbe.LoadRequested, BenchClock.Now,
            Engine.Time.GameTimeD.ToString("0.000", CultureInfo.InvariantCulture));
    }

    protected internal override void SceneLoaded()
    {
        if (Output is not null) _switched = true;
    }
}
