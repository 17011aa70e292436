/*
 * Runs the life of an effect: its particle buffer, its play state and the step that moves the
 * particles. OnBuilt allocates the buffer, OnEnable registers the effect with ParticleWorld, and
 * Play resets the cycle. Simulate then measures the object's motion, lets Advance emit, has Step
 * age and move the particles, and last checks whether WhenDone applies. Living particles fill the
 * first _count slots of _particles, which emission, stepping and the Particles span all rely on.
 */
using Arcstar.Platform.Timing;

namespace Arcstar.Platform.Effects;

public sealed partial class ParticleEffect
{
    /// <summary>
    /// Position and Velocity are in the effect's simulation space, world or local; Rotation and
    /// Spin are in radians.
    /// </summary>
    internal struct Particle
    {
        public Vec3 Position;
        public Vec3 Velocity;
        public float Age;
        public float Life;
        public float Size;
        public float Rotation;
        public float Spin;
        public Rgba Color;
    }

    private Particle[] _particles = [];
    private int _count;
    private bool _emitting;
    /// <summary>
    /// Set by Play and cleared when WhenDone fires, so an effect that never played does not end its
    /// object and one that did ends it once per play.
    /// </summary>
    private bool _everPlayed;
    private float _delayLeft;
    private double _time;
    private float _rateCarry;
    private float _distanceCarry;
    private Vec3 _lastPosition;
    private Vec3 _inherited;
    private bool _hasLastPosition;
    private readonly List<ParticleEffect> _children = [];
    /// <summary>
    /// Reused for component queries, so that collecting children needs no new list.
    /// </summary>
    private readonly List<ParticleEffect> _scratch = [];

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Still emitting (or waiting for its start delay).</summary>
    public bool IsEmitting => _emitting;

    /// <summary>This effect or one of its child effects is emitting or has particles alive.</summary>
    public bool IsPlaying => IsAliveSelf || AnyChild(static c => c.IsAliveSelf);

    private bool IsAliveSelf => _emitting || _count > 0;

    internal ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    // Sized from the settings when built (a level's load, a spare built ahead), so that a first play allocates nothing.
    internal override void OnBuilt()
    {
        _particles = new Particle[Math.Max(1, MaxParticles)];
        // Inactive children are counted too, so the later query for active ones fits the capacity
        // reserved here.
        Object.GetComponentsInChildren(_scratch, includeInactive: true);
        _children.Capacity = Math.Max(_children.Capacity, _scratch.Count);
        _scratch.Clear();
    }

    protected internal override void OnEnable()
    {
        Engine.GetSystem<ParticleWorld>().Add(this);
        // Child effects start through their own OnEnable and PlayOnStart, so they are not started
        // from here.
        if (PlayOnStart) Play(withChildren: false);
    }

    protected internal override void OnDisable()
    {
        Engine.GetSystem<ParticleWorld>().Remove(this);
        _emitting = false;
        _count = 0;
    }

    /// <summary>Starts (or restarts) emitting from the beginning of the cycle; by default the child effects too.</summary>
    public void Play(bool withChildren = true)
    {
        // The children are remembered either way: an effect counts as playing while any of them does.
        CollectChildren();
        // The nested call refills only the child's own lists, so the list being walked here does
        // not change.
        if (withChildren)
            foreach (ParticleEffect c in _children) c.Play(withChildren: false);
        if (IsDestroyed) return;
        // Picks up a MaxParticles changed since the buffer was made. Particles in flight are not
        // cleared by a restart.
        if (_particles.Length != Math.Max(1, MaxParticles)) Array.Resize(ref _particles, Math.Max(1, MaxParticles));
        _emitting = true;
        _everPlayed = true;
        _delayLeft = StartDelay;
        // Just below zero, because Advance fires bursts strictly after the previous time; starting
        // at 0 would skip a burst set at time 0.
        _time = -1e-6;
        _rateCarry = 0;
        _distanceCarry = 0;
        // Makes the next step take the current position as its start, so a move made before this
        // play emits no trail.
        _hasLastPosition = false;
    }

    /// <summary>Stops emitting; the particles in flight live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _emitting = false;
        if (clear) _count = 0;
        if (!withChildren) return;
        CollectChildren();
        foreach (ParticleEffect c in _children) c.Stop(withChildren: false, clear);
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (!withChildren) return;
        CollectChildren();
        foreach (ParticleEffect c in _children) c.Clear(withChildren: false);
    }

    /// <summary>Emits <paramref name="count"/> particles now, whether playing or not.</summary>
    public void Emit(int count)
    {
        if (_particles.Length != Math.Max(1, MaxParticles)) Array.Resize(ref _particles, Math.Max(1, MaxParticles));
        World world = WorldOf();
        Rng rng = Engine.GetSystem<ParticleWorld>().Random;
        for (int i = 0; i < count; i++) Spawn(world, rng, world.Position);
    }

    private void CollectChildren()
    {
        _children.Clear();
        // A destroyed object leaves the list empty, so the callers' loops do nothing.
        if (Object.IsDestroyed) return;
        _scratch.Clear();
        Object.GetComponentsInChildren(_scratch, includeInactive: false);
        foreach (ParticleEffect e in _scratch)
            if (e != this) _children.Add(e);
        _scratch.Clear();
    }

    private bool AnyChild(Func<ParticleEffect, bool> test)
    {
        // The list dates from the last Play, Stop or Clear, so a child in it may have been
        // destroyed since.
        foreach (ParticleEffect c in _children)
            if (!c.IsDestroyed && test(c)) return true;
        return false;
    }

    /// <summary>One step of the effect; the effects step calls it once a frame.</summary>
    internal void Simulate(float dt, Rng rng)
    {
        World world = WorldOf();
        if (!_hasLastPosition)
        {
            _lastPosition = world.Position;
            _hasLastPosition = true;
        }
        Vec3 moved = world.Position - _lastPosition;
        // Moving 0.5 units in 0.1 s with InheritVelocity 0.2 gives 5 * 0.2 = 1 unit per second.
        // The test on dt prevents a division by zero in a step without time.
        _inherited = dt > 0 && InheritVelocity != 0 ? moved / dt * InheritVelocity : Vec3.Zero;
        if (_emitting) Advance(dt, world, rng, moved);
        // Runs after Advance, so particles emitted in this step are also aged and moved by the
        // full dt.
        Step(dt, world);
        _lastPosition = world.Position;

        // Waits for the particles in flight and the remembered children, not just for the end of
        // emission.
        if (WhenDone != EffectEnd.None && _everPlayed && !_emitting && _count == 0 && !AnyChild(static c => c.IsAliveSelf))
        {
            _everPlayed = false;
            if (WhenDone == EffectEnd.Destroy) Scene.Destroy(Object);
            else Object.SetActive(false);
        }
    }

    private void Step(float dt, World world)
    {
        // Local gravity stays unscaled, because the object's matrix scales the resulting
        // positions.
        Vec3 gravity = Space == SimulationSpace.World ? Gravity * world.Scale : Gravity;
        // Drag 0.5 over 0.1 s keeps 0.95 of the velocity. The floor at 0 stops a strong drag or a
        // long step from reversing the motion.
        float keep = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1;
        for (int i = 0; i < _count;)
        {
            ref Particle p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                // The last living particle fills the gap, so removal shifts nothing but does not
                // keep the order. The index stays put because the particle moved here has not been
                // stepped yet.
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }
    }

    private readonly record struct World(Matrix4x4 Matrix, Quat Rotation, Vec3 Position, float Scale);

    private World WorldOf()
    {
        Vec3 s = Transform.LossyScale;
        // Takes the largest axis without its sign: a scale of (1, -3, 2) gives 3.
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        return new World(Transform.LocalToWorld, Transform.Rotation, Transform.Position, scale);
    }

    /// <summary>Where particle <paramref name="p"/> is in the world.</summary>
    internal Vec3 WorldPosition(in Particle p, in Matrix4x4 toWorld) =>
        Space == SimulationSpace.World ? p.Position : Vec3.Transform(p.Position, toWorld);

    internal float SizeFactor(float t) => Curve(SizeOverLife, t, 1f);

    internal Rgba ColorFactor(float t)
    {
        Rgba[]? c = ColorOverLife;
        if (c is null || c.Length == 0) return Rgba.White;
        if (c.Length == 1) return c[0];
        float f = Math.Clamp(t, 0, 1) * (c.Length - 1);
        // With three colours, t 0.75 gives f 1.5, halfway from the second to the third. At t 1 the
        // cap keeps i at 1 with a blend of 1, so i + 1 stays inside the array.
        int i = Math.Min((int)f, c.Length - 2);
        return Rgba.Lerp(c[i], c[i + 1], f - i);
    }

    /// <summary>
    /// Interpolates like ColorFactor: values 0, 1, 0 at t 0.25 give 0.5. The fallback covers a
    /// missing or empty array, so SizeFactor then leaves the size unchanged.
    /// </summary>
    private static float Curve(float[]? values, float t, float fallback)
    {
        if (values is null || values.Length == 0) return fallback;
        if (values.Length == 1) return values[0];
        float f = Math.Clamp(t, 0, 1) * (values.Length - 1);
        int i = Math.Min((int)f, values.Length - 2);
        return values[i] + (values[i + 1] - values[i]) * (f - i);
    }
}
