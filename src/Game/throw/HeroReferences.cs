using Arcstar.Platform.Effects;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game;

/// <summary>
/// What a hero holds of the level scene outside its own template, which the hero switch hands from the old hero to
/// the new one.
/// </summary>
public readonly record struct HeroReferences(
    ParticleEffect? WinEffect,
    ParticleEffect? LevelWinEffect1,
    ParticleEffect? LevelWinEffect2,
    Camera? Camera,
    SceneObject? Spine,
    SpineLookAt? SpineLook,
    Transform? ThrowStart,
    Transform? EndPoint);
