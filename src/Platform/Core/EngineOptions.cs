using Arcstar.Platform.Content;
using System.Reflection;
using Arcstar.Platform.Timing;

namespace Arcstar.Platform.Core;

public sealed class EngineOptions
{
    /// <summary>The content folder; by default the "content" folder next to the program.</summary>
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The data directory; by default $XDG_DATA_HOME/arcstar.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Seed of the engine's random numbers; a fixed seed and fixed input repeat a run exactly.</summary>
    public ulong? Seed { get; init; }

    public bool Headless { get; init; } = true;

    /// <summary>The platform's debug-build flag.</summary>
    public bool DebugBuild { get; init; }
#if DEBUG
        = true;
#endif

    /// <summary>
    /// Content already read by an earlier engine, to use instead of reading <see cref="ContentRoot"/> anew (the
    /// solver's workers run one engine after another on the same content). It is not thread-safe: the engines that
    /// share it run on one thread, one at a time. <see cref="Assemblies"/> is then the store's business.
    /// </summary>
    public ContentStore? Content { get; init; }

    /// <summary>Assemblies whose component types content may name (the platform's own are always included).</summary>
    public IReadOnlyList<Assembly> Assemblies { get; init; } = [];

    public IClock? Clock { get; init; }

    /// <summary>Collect behaviour errors in <see cref="Engine.Errors"/> (tests fail on them).</summary>
    public bool CollectErrors { get; init; }

    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;

    public Logger? Log { get; init; }
}
