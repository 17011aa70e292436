using Arcstar.Platform.Rendering;

namespace Arcstar.Platform.Effects;

public enum EmitterShape
{
    /// <summary>From the object's position, in every direction.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleEffect.Radius"/>, outwards.</summary>
    Sphere,
    /// <summary>From inside the upper half of a sphere, outwards and up.</summary>
    Hemisphere,
    /// <summary>From a disc of <see cref="ParticleEffect.Radius"/>, up along local +y within <see cref="ParticleEffect.Angle"/>.</summary>
    Cone,
    /// <summary>From inside a box of <see cref="ParticleEffect.BoxSize"/>, up along local +y.</summary>
    Box,
    /// <summary>From a ring of <see cref="ParticleEffect.Radius"/> in the local x-z plane, outwards.</summary>
    Circle,
}

public enum SimulationSpace
{
    /// <summary>Particles stay where they were emitted when the object moves (smoke, sparks left behind).</summary>
    World,
    /// <summary>Particles move with the object (a flame in a hand).</summary>
    Local,
}

public enum BillboardMode
{
    /// <summary>Square sprites facing the camera, turned by each particle's rotation.</summary>
    Camera,
    /// <summary>Sprites stretched along the particle's motion (streaks, sparks).</summary>
    Stretched,
    /// <summary>Lying flat in the world's x-z plane (rings on the ground).</summary>
    Horizontal,
}

/// <summary>What an effect does with its object once it and its child effects have finished.</summary>
public enum EffectEnd { None, Destroy, Disable }

/// <summary>A burst of particles at a time of the effect's cycle, repeated <see cref="Cycles"/> times every <see cref="Interval"/> seconds.</summary>
public sealed class Burst
{
    public float Time { get; set; }
    public int Count { get; set; } = 10;
    public int Cycles { get; set; } = 1;
    public float Interval { get; set; } = 0.1f;
}

/// <summary>
/// A particle effect: it emits sprites over time, by distance moved and in bursts; each particle lives its lifetime,
/// moves under gravity and drag, and changes size and colour over its life. Effects are templates under "VFX/" whose
/// objects carry one or more of these (a root and child layers). <see cref="Play"/>, <see cref="Stop"/> and
/// <see cref="IsPlaying"/> act on the effect and its child effects; an effect with <see cref="WhenDone"/> set to
/// Destroy removes its object once it and its children have finished. Ranges are [min, max], picked per particle.
/// Sizes, speeds and emitter shapes follow the object's scale. Simulated headless too, in game time.
/// </summary>
public sealed partial class ParticleEffect : Component
{
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; }
    /// <summary>Starts playing when the object is enabled (and again whenever it is enabled anew).</summary>
    public bool PlayOnStart { get; set; } = true;
    public float StartDelay { get; set; }

    public Vec2 Lifetime { get; set; } = new(1, 1);
    public Vec2 Speed { get; set; } = new(1, 2);
    public Vec2 Size { get; set; } = new(0.2f, 0.3f);
    /// <summary>Start rotation in degrees.</summary>
    public Vec2 Rotation { get; set; }
    /// <summary>Turning speed in degrees per second.</summary>
    public Vec2 Spin { get; set; }

    public Rgba Color { get; set; } = Rgba.White;
    /// <summary>When set, each particle takes one of these colours (times <see cref="Color"/>).</summary>
    public Rgba[]? Palette { get; set; }
    /// <summary>Colours over a particle's life, evenly spaced, multiplied with its start colour.</summary>
    public Rgba[]? ColorOverLife { get; set; }
    /// <summary>Size factors over a particle's life, evenly spaced.</summary>
    public float[]? SizeOverLife { get; set; }

    /// <summary>Acceleration in world units per second squared (e.g. [0, −9.8, 0]).</summary>
    public Vec3 Gravity { get; set; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; set; }
    /// <summary>Added to every particle's start velocity, in the simulation space.</summary>
    public Vec3 Velocity { get; set; }
    /// <summary>Share of the object's own motion the particles take along.</summary>
    public float InheritVelocity { get; set; }
    public SimulationSpace Space { get; set; } = SimulationSpace.World;
    public int MaxParticles { get; set; } = 100;

    /// <summary>Particles per second while playing.</summary>
    public float Rate { get; set; } = 10f;
    /// <summary>Particles per world unit the object moves while playing (trails).</summary>
    public float RatePerUnit { get; set; }
    public Burst[]? Bursts { get; set; }

    public EmitterShape Shape { get; set; } = EmitterShape.Sphere;
    public float Radius { get; set; } = 0.1f;
    /// <summary>Half-angle of a cone, in degrees.</summary>
    public float Angle { get; set; } = 25f;
    public Vec3 BoxSize { get; set; } = Vec3.One;
    /// <summary>Every particle flies off in a random direction, whatever the shape.</summary>
    public bool RandomDirection { get; set; }

    public ParticleSprite Sprite { get; set; } = ParticleSprite.SoftDot;
    public BlendMode Blend { get; set; } = BlendMode.Alpha;
    public BillboardMode Billboard { get; set; } = BillboardMode.Camera;
    /// <summary>For stretched sprites: extra length per unit of speed.</summary>
    public float Stretch { get; set; } = 0.05f;

    public EffectEnd WhenDone { get; set; }
}
