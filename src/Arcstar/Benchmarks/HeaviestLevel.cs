using Arcstar.Commands;
using Arcstar.Game;
using Arcstar.Platform.Content;
using Arcstar.Platform.Physics;
using Arcstar.Platform.Rendering;

namespace Arcstar.Benchmarks;

/// <summary>
/// Picks the level the level benchmark plays by default. Only one stage of a level is shown at a time, so a level
/// weighs what its busiest stage holds: the renderers (meshes and figures, each at most a draw call) and the rigid
/// bodies (a figure's ragdoll counts its bones) under the stage's root once the level is built, shown or not. The
/// heaviest level of the catalogue's levels that exist wins; on a tie, the earlier.
/// </summary>
internal static class HeaviestLevel
{
    public sealed record Weight(string Level, int Stage, int Renderers, int Bodies)
    {
        public int Total => Renderers + Bodies;
    }

    public static Weight Pick(string contentRoot, IReadOnlyList<string> levels)
    {
        string dataDir = Path.Combine(Path.GetTempPath(), "arcstar-heaviest-" + Guid.CreateVersion7().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try
        {
            var options = new EngineOptions
            {
                ContentRoot = contentRoot,
                DataDirectory = dataDir,
                Seed = 1,
                Headless = true,
                Assemblies = [GameAssembly.Assembly],
                Log = new Logger { Sink = null },
            };
            ContentStore content = Engine.NewContent(options);
            Weight? heaviest = null;
            foreach (string level in levels)
            {
                Weight w = Of(new EngineOptions
                {
                    ContentRoot = contentRoot, DataDirectory = dataDir, Seed = 1, Headless = true, Log = options.Log, Content = content,
                }, level);
                if (heaviest is null || w.Total > heaviest.Total) heaviest = w;
            }
            return heaviest ?? throw new UsageException("the catalogue has no level that exists yet; name one to benchmark");
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }

    private static Weight Of(EngineOptions options, string level)
    {
        using var engine = new Engine(options);
        engine.LoadFirstScene(level);
        GameController controller = GameController.Of(engine.Scene)
            ?? throw new UsageException($"{level} has no level controller, so it cannot be benchmarked as a level");
        var best = new Weight(level, 1, 0, 0);
        for (int k = 0; k < controller.Stages.Length; k++)
        {
            if (controller.Stages[k] is not { } stage) continue;
            (int renderers, int bodies) = Count(stage.Transform);
            if (renderers + bodies > best.Total) best = new Weight(level, k + 1, renderers, bodies);
        }
        return best;
    }

    private static (int Renderers, int Bodies) Count(Transform t)
    {
        int renderers = 0, bodies = 0;
        foreach (Component c in t.Object.Components)
        {
            if (c is MeshRenderer or SkinnedMeshRenderer) renderers++;
            else if (c is RigidBody) bodies++;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            (int r, int b) = Count(t.GetChild(i));
            renderers += r;
            bodies += b;
        }
        return (renderers, bodies);
    }
}
