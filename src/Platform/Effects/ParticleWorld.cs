using Arcstar.Platform.Rendering;
using Arcstar.Platform.Timing;

namespace Arcstar.Platform.Effects;

/// <summary>
/// Steps every particle effect once a frame, after the behaviours' late update and before
/// drawing (headless too, so effects end and remove themselves in tests and tools). Its random numbers are its own,
/// seeded from the engine's seed, so effects never change the game's random sequence.
/// </summary>
public sealed class ParticleWorld : EngineSystem
{
    private readonly HashSetList<ParticleEffect> _effects = new();
    private ParticleEffect[] _scratch = new ParticleEffect[64];

    public HashSetList<ParticleEffect> Effects => _effects;

    internal Rng Random { get; private set; } = new(1);

    protected internal override void Attached() => Random = new Rng(Engine.Random.Seed, 0x5eed_e77ec7UL);

    internal void Add(ParticleEffect e) => _effects.Add(e);

    internal void Remove(ParticleEffect e) => _effects.Remove(e);

    protected internal override void EndFrame()
    {
        float dt = Engine.Time.FrameDeltaTime;
        int n = _effects.Count;
        if (_scratch.Length < n) _scratch = new ParticleEffect[Math.Max(n, _scratch.Length * 2)];
        for (int i = 0; i < n; i++) _scratch[i] = _effects[i];
        for (int i = 0; i < n; i++)
        {
            ParticleEffect e = _scratch[i];
            _scratch[i] = null!;
            if (!e.IsActiveAndEnabled) continue;
            try
            {
                e.Simulate(dt, Random);
            }
            catch (Exception ex)
            {
                Engine.ReportError(e, CallPoint.Event, ex);
            }
        }
    }
}
