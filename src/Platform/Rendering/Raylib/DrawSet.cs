using Arcstar.Platform.Effects;
using Arcstar.Platform.UI;

namespace Arcstar.Platform.Rendering.Raylib;

/// <summary>
/// What one picture draws: for the main camera the world's renderers and effects, leaving out those a model view shows
/// (<see cref="Views"/>); for a model view its own.
/// </summary>
internal readonly record struct DrawSet(
    List<StaticBatch> Statics,
    IReadOnlyList<MeshRenderer> Meshes,
    IReadOnlyList<SkinnedMeshRenderer> Skinned,
    IReadOnlyList<ParticleEffect> Effects,
    IReadOnlyList<TrailRenderer> Trails,
    IReadOnlyList<LineRenderer> Lines,
    IReadOnlyList<WorldText> Texts,
    ModelViews? Views)
{
    private static readonly List<StaticBatch> NoStatics = [];

    public static DrawSet Of(RenderWorld world, ParticleWorld? particles, ModelViews? views) => new(
        world.Statics.List, world.Meshes, world.Skinned, particles?.Effects ?? (IReadOnlyList<ParticleEffect>)[], world.Trails, world.Lines,
        world.Texts, views is { Views.Count: > 0 } ? views : null);

    public static DrawSet Of(ModelView view) => new(NoStatics, view.Meshes, view.Skinned, view.Effects, view.Trails, view.Lines, [], null);

    /// <summary>A model view draws it, not this picture.</summary>
    public bool Leaves(Component c) => Views is not null && Views.Claims(c);
}
