namespace Arcstar.Bench.Level;

/// <summary>Notes the frames in which the engine switched scenes (at their step 8), for the level benchmark.</summary>
internal sealed class SceneSwitchWatch : EngineSystem
{
    /// <summary>Set when a scene was switched to since the last <see cref="TakeSwitch"/>.</summary>
    private bool _switched;

    public bool TakeSwitch()
    {
        bool s = _switched;
        _switched = false;
        return s;
    }

    protected internal override void SceneLoaded() => _switched = true;
}
