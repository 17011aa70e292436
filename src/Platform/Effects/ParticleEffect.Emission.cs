/*
 * Decides how many particles an effect emits in a step and gives them their start values. While
 * the effect is emitting, Simulate calls Advance, which uses up the start delay, then emits by
 * time, by distance moved and by bursts, and finally ends or wraps the cycle. All three sources go
 * through Spawn, which asks ShapePoint for a local offset and direction and fills the next free
 * slot of the shared particle buffer.
 */
using Arcstar.Platform.Timing;

namespace Arcstar.Platform.Effects;

public sealed partial class ParticleEffect
{
    private void Advance(float dt, World world, Rng rng, Vec3 moved)
    {
        if (_delayLeft > 0)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0) return;
            // The part of the step left after the delay still counts: 0.05 s of delay in a 0.1 s
            // step leaves 0.05 s of emission.
            dt = -_delayLeft;
        }
        double previous = _time;
        _time += dt;

        // Fractions carry over between steps: Rate 10 at 0.016 s adds 0.16, so the seventh step
        // reaches 1.12, emits one and keeps 0.12.
        _rateCarry += Rate * dt;
        int byTime = (int)_rateCarry;
        _rateCarry -= byTime;
        // Spreads the particles along the path moved in this step, so a fast object leaves no
        // clumps; two land at its middle and its end.
        for (int i = 0; i < byTime; i++)
            Spawn(world, rng, Vec3.Lerp(world.Position - moved, world.Position, (i + 1f) / byTime));

        if (RatePerUnit > 0)
        {
            float distance = moved.Length();
            _distanceCarry += distance * RatePerUnit;
            int byDistance = Math.Min((int)_distanceCarry, MaxParticles);
            // Drops the whole part even when the cap cut the number, so a long jump leaves no
            // backlog for later steps.
            _distanceCarry -= (int)_distanceCarry;
            for (int i = 0; i < byDistance; i++)
                Spawn(world, rng, Vec3.Lerp(world.Position - moved, world.Position, (i + 1f) / byDistance));
        }

        if (Bursts is { } bursts)
        {
            foreach (Burst b in bursts)
            {
                for (int cycle = 0; cycle < Math.Max(1, b.Cycles); cycle++)
                {
                    double at = b.Time + cycle * b.Interval;
                    // The start is excluded and the end included, so a burst on the border of two
                    // steps fires once.
                    if (at > previous && at <= _time)
                        for (int i = 0; i < b.Count; i++) Spawn(world, rng, world.Position);
                }
            }
        }

        if (_time >= Duration)
        {
            if (Looping) _time -= Duration;
            else _emitting = false;
        }
    }

    private void Spawn(World world, Rng rng, Vec3 at)
    {
        // A full buffer drops the new particle; living ones are not replaced.
        if (_count >= _particles.Length) return;
        (Vec3 local, Vec3 dir) = ShapePoint(rng);
        if (RandomDirection) dir = rng.OnUnitSphere;
        float speed = Pick(Speed, rng);
        ref Particle p = ref _particles[_count++];
        if (Space == SimulationSpace.World)
        {
            p.Position = at + Vec3.Transform(local * world.Scale, world.Rotation);
            // The inherited part is already in world units, so it alone is not scaled.
            p.Velocity = Vec3.Transform(dir, world.Rotation) * speed * world.Scale + Velocity * world.Scale + _inherited;
        }
        else
        {
            // Local particles ignore the emission point, because WorldPosition applies the
            // object's matrix later.
            p.Position = local;
            p.Velocity = dir * speed + Velocity;
        }
        p.Age = 0;
        p.Life = MathF.Max(0.01f, Pick(Lifetime, rng));
        p.Size = Pick(Size, rng);
        p.Rotation = Pick(Rotation, rng) * MathX.Deg2Rad;
        p.Spin = Pick(Spin, rng) * MathX.Deg2Rad * (rng.Value < 0.5f ? -1 : 1);
        Rgba c = Color;
        if (Palette is { Length: > 0 } palette) c *= palette[rng.Range(0, palette.Length)];
        p.Color = c;
    }

    private static float Pick(Vec2 range, Rng rng) => range.X + (range.Y - range.X) * rng.Value;

    private (Vec3 Local, Vec3 Direction) ShapePoint(Rng rng)
    {
        switch (Shape)
        {
            case EmitterShape.Point:
                return (Vec3.Zero, rng.OnUnitSphere);
            case EmitterShape.Sphere:
            {
                Vec3 d = rng.OnUnitSphere;
                // The cube root spreads points evenly through the volume: a draw of 0.125 gives
                // half the radius, which encloses an eighth of the sphere.
                return (d * Radius * MathF.Cbrt(rng.Value), d);
            }
            case EmitterShape.Hemisphere:
            {
                Vec3 d = rng.OnUnitSphere;
                d.Y = MathF.Abs(d.Y);
                return (d * Radius * MathF.Cbrt(rng.Value), d);
            }
            case EmitterShape.Cone:
            {
                float a = rng.Range(0f, MathF.PI * 2);
                float r = MathF.Sqrt(rng.Value);
                // Tilt grows with distance from the axis: at Angle 25 a particle halfway out leans
                // 12.5 degrees, one at the rim the full 25.
                float tilt = Angle * MathX.Deg2Rad * r;
                var dir = new Vec3(MathF.Cos(a) * MathF.Sin(tilt), MathF.Cos(tilt), MathF.Sin(a) * MathF.Sin(tilt));
                return (new Vec3(MathF.Cos(a) * r * Radius, 0, MathF.Sin(a) * r * Radius), dir);
            }
            case EmitterShape.Box:
            {
                Vec3 h = BoxSize * 0.5f;
                return (new Vec3(rng.Range(-h.X, h.X), rng.Range(-h.Y, h.Y), rng.Range(-h.Z, h.Z)), Vec3.UnitY);
            }
            default:
            {
                float a = rng.Range(0f, MathF.PI * 2);
                var d = new Vec3(MathF.Cos(a), 0, MathF.Sin(a));
                return (d * Radius, d);
            }
        }
    }
}
