using System.Globalization;
using Arcstar.Galleries;
using Arcstar.Game;
using Arcstar.Platform.Files;

namespace Arcstar.Commands;

/// <summary>What the root command's options ask for, checked.</summary>
public sealed class LaunchOptions
{
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    public string? InputFile { get; init; }
    public double? MaxSeconds { get; init; }
    public string? ScreenshotFile { get; init; }
    public double? ScreenshotAt { get; init; }
    public (int Width, int Height) Window { get; init; } = (540, 960);
    public string? DataDir { get; init; }
    public ulong? Seed { get; init; }
    public bool Dev { get; init; }
    public string ContentRoot { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    public static (int, int) ParseWindow(string text)
    {
        string[] parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2 &&
            int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w) &&
            int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h) &&
            w is >= 64 and <= 8192 && h is >= 64 and <= 8192)
            return (w, h);
        throw new UsageException($"--window takes WIDTHxHEIGHT in pixels, such as 540x960 (got '{text}')");
    }

    /// <summary>Checks the combination of options; throws <see cref="UsageException"/> with the first problem.</summary>
    public void Validate()
    {
        if (InputFile is not null && !File.Exists(InputFile))
            throw new UsageException($"input script '{InputFile}' does not exist");
        if (ScreenshotFile is not null && Headless)
            throw new UsageException("--screenshot needs a window; it cannot be used with --headless");
        if (ScreenshotAt is not null && ScreenshotFile is null)
            throw new UsageException("--at is the game time of a --screenshot; give --screenshot FILE too");
        if (MaxSeconds is <= 0)
            throw new UsageException("--max-seconds must be greater than 0");
        if (ScreenshotAt is < 0)
            throw new UsageException("--at must be 0 or more seconds");
        if (!Directory.Exists(ContentRoot))
            throw new UsageException($"the content folder '{ContentRoot}' is missing; build the game with dotnet build first");
    }

    public EngineOptions ToEngineOptions() => new()
    {
        ContentRoot = ContentRoot,
        DataDirectory = DataDir ?? DataFiles.DefaultDirectory(),
        Seed = Seed,
        Headless = Headless,
        Assemblies = [GameAssembly.Assembly, GalleryAssembly.Assembly],
        ScreenWidth = Window.Width,
        ScreenHeight = Window.Height,
    };
}
