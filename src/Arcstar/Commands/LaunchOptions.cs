using System.Globalization;
using Arcstar.Galleries;
using Arcstar.Game;
using Arcstar.Platform.Adverts;

namespace Arcstar.Commands;

/// <summary>What the root command's options ask for, checked.</summary>
public sealed class LaunchOptions
{
    public const string DataDirOption = "--data-dir";
    public const string ConfigDirOption = "--config-dir";

    public string? Scene { get; init; }
    public int? Stage { get; init; }
    public bool Headless { get; init; }
    public string? InputFile { get; init; }
    public double? MaxSeconds { get; init; }
    public string? ScreenshotFile { get; init; }
    public double? ScreenshotAt { get; init; }
    public (int Width, int Height) Window { get; init; } = (540, 960);

    /// <summary>--window was given: its size wins over the remembered one, and the run opens in a window, not full screen.</summary>
    public bool WindowGiven { get; init; }
    public string? RecordFile { get; init; }
    public string? ConfigDir { get; init; }
    public string? DataDir { get; init; }
    public ulong? Seed { get; init; }
    public DesktopAdMode Ads { get; init; } = DesktopAdMode.Fill;
    public bool Dev { get; init; }
    public bool Verbose { get; init; }
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The data directory's full path, known to be usable, once <see cref="Validate"/> has run.</summary>
    public string? CheckedDataDirectory { get; private set; }

    /// <summary>
    /// Where the settings are kept, known to be usable, once <see cref="Validate"/> has run: --config-dir or the
    /// default one for a windowed run; null for a headless run without --config-dir, which plays with the defaults.
    /// </summary>
    public string? CheckedConfigDirectory { get; private set; }

    /// <summary>A run that ends at a set game time is a tool's or a test's: it does not remember the window for the player.</summary>
    public bool EndsAtSetTime => ScreenshotFile is not null || MaxSeconds is not null;

    /// <summary>
    /// Checks the options, the files they name and the paths the run will write to; throws
    /// <see cref="UsageException"/> with the first problem. Nothing of the game has started yet.
    /// </summary>
    public void Validate()
    {
        if (ScreenshotFile is not null && Headless)
            throw new UsageException("--screenshot needs a window; it cannot be used with --headless");
        if (ScreenshotAt is not null && ScreenshotFile is null)
            throw new UsageException("--at is the game time of a --screenshot; give --screenshot FILE too");
        if (ScreenshotFile is not null && MaxSeconds is { } max && (ScreenshotAt ?? 0) > max)
            throw new UsageException($"--at {Format(ScreenshotAt ?? 0)} is after --max-seconds {Format(max)}: the run would end before the screenshot");
        if (Scene is not null && Scene.Trim().Length == 0)
            throw new UsageException("--scene needs a scene name (arcstar --list-scenes lists them)");
        if (Stage is not null && Scene is null)
            throw new UsageException("--stage starts a level at one of its stages; name the level with --scene too");
        if (!Directory.Exists(ContentRoot))
            throw new UsageException($"the content folder '{ContentRoot}' is missing; build the game with dotnet build first");
        if (InputFile is not null)
            PathChecks.InputScript(InputFile);
        if (ScreenshotFile is not null)
            PathChecks.Screenshot(ScreenshotFile);
        if (RecordFile is not null)
            PathChecks.Record(RecordFile, InputFile);
        CheckedDataDirectory = PathChecks.DataDirectory(DataDir);
        if (ConfigDir is not null)
            CheckedConfigDirectory = PathChecks.ConfigDirectory(ConfigDir);
        else if (!Headless)
            // A tool's windowed run only reads the player's settings, so their folder is not made for it.
            CheckedConfigDirectory = EndsAtSetTime ? Path.GetFullPath(SettingsFile.DefaultDirectory()) : PathChecks.ConfigDirectory(null);
    }

    /// <summary>The engine's options; its log writes to <paramref name="log"/>.</summary>
    public EngineOptions ToEngineOptions(TextWriter log) => new()
    {
        ContentRoot = ContentRoot,
        DataDirectory = CheckedDataDirectory ?? throw new InvalidOperationException("Validate the options before making the engine."),
        Seed = Seed,
        Headless = Headless,
        Assemblies = [GameAssembly.Assembly, GalleryAssembly.Assembly],
        ScreenWidth = Window.Width,
        ScreenHeight = Window.Height,
        // Quiet by default: warnings and errors only; --verbose adds what the engine and raylib say on the way.
        Log = new Logger { Sink = log, MinimumLevel = Verbose ? LogLevel.Info : LogLevel.Warning },
    };

    internal static string Format(double v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
