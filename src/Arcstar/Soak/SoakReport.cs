using System.Globalization;
using System.Text.Json;
using Arcstar.Platform.Adverts;

namespace Arcstar.Soak;

/// <summary>What a soak found: the plays, the behaviour errors and inconsistencies, memory, and what was played.</summary>
public sealed class SoakReport
{
    private readonly List<PlayRecord> _failed = [];
    private readonly Dictionary<string, int> _choices = [];
    private readonly Dictionary<DesktopAdMode, int> _modes = [];
    private readonly SortedDictionary<string, int> _scenes = new(StringComparer.Ordinal);

    public int Workers { get; init; } = 1;

    /// <summary>The levels each worker built once before its first play.</summary>
    public int WarmedLevels { get; init; }

    public int Plays { get; private set; }

    /// <summary>Behaviour errors summed over the plays.</summary>
    public int Errors { get; private set; }

    /// <summary>Every problem of every play, each once.</summary>
    public int Inconsistencies { get; private set; }

    /// <summary>Plays whose claimed win raised the level counter.</summary>
    public int Wins { get; private set; }

    /// <summary>The highest level counter a worker reached.</summary>
    public int HighestLevelCounter { get; private set; }

    public double? ResidentMbAfterEarlyPlays { get; set; }

    public double ResidentMbEnd { get; set; }

    /// <summary>Resident memory after each tenth of a long run's plays.</summary>
    public List<double> ResidentMbByTenth { get; } = [];

    /// <summary>The managed heap at the same two moments: growth there is the game's objects, elsewhere the runtime's or native.</summary>
    public double? ManagedMbAfterEarlyPlays { get; set; }

    public double ManagedMbEnd { get; set; }

    public long? CompiledMethodsAfterEarlyPlays { get; set; }

    public long CompiledMethodsEnd { get; set; }

    public double Seconds { get; set; }

    /// <summary>Plays that went wrong, in the order they ended.</summary>
    public IReadOnlyList<PlayRecord> FailedPlays => _failed;

    public IReadOnlyDictionary<string, int> Choices => _choices;

    public IReadOnlyDictionary<DesktopAdMode, int> Modes => _modes;

    public IReadOnlyDictionary<string, int> Scenes => _scenes;

    public void Add(PlayRecord play)
    {
        Plays++;
        Errors += play.BehaviourErrors;
        Inconsistencies += play.Problems.Count;
        if (play.LevelCounter > play.LevelCounterBefore) Wins++;
        HighestLevelCounter = Math.Max(HighestLevelCounter, play.LevelCounter);
        if (play.Failed) _failed.Add(play);
        foreach ((string kind, int n) in play.Choices) _choices[kind] = _choices.GetValueOrDefault(kind) + n;
        _modes[play.Ads] = _modes.GetValueOrDefault(play.Ads) + 1;
        if (play.Scene.Length > 0) _scenes[play.Scene] = _scenes.GetValueOrDefault(play.Scene) + 1;
    }

    /// <summary>Resident memory at the end against after the first plays, in percent; null without the early figure.</summary>
    public double? GrowthPercent =>
        ResidentMbAfterEarlyPlays is > 0 and var early ? 100 * (ResidentMbEnd - early) / early : null;

    /// <summary>The closing line: the figures as one JSON object.</summary>
    public string SummaryJson()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteNumber("plays", Plays);
            w.WriteNumber("errors", Errors);
            w.WriteNumber("inconsistencies", Inconsistencies);
            if (ResidentMbAfterEarlyPlays is { } early) w.WriteNumber("rss_mb_after_100", Math.Round(early, 1));
            else w.WriteNull("rss_mb_after_100");
            w.WriteNumber("rss_mb_end", Math.Round(ResidentMbEnd, 1));
            w.WriteNumber("seconds", Math.Round(Seconds, 1));
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The readable summary: what was played, then the figures.</summary>
    public void WriteSummary(TextWriter output)
    {
        output.WriteLine("scenes: " + Join(_scenes.Select(s => (s.Key, s.Value))));
        output.WriteLine("adverts: " + Join(_modes.OrderBy(m => m.Key).Select(m => (m.Key.ToString().ToLowerInvariant(), m.Value))));
        output.WriteLine("choices: " + Join(_choices.OrderBy(c => c.Key, StringComparer.Ordinal).Select(c => (c.Key, c.Value))));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{Plays} plays on {Workers} workers in {Seconds:0.0} s ({(Plays == 0 ? 0 : 1000 * Seconds / Plays):0} ms a play), {Wins} won, level counter up to {HighestLevelCounter}"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"behaviour errors: {Errors}; inconsistencies: {Inconsistencies}"));
        string early = ResidentMbAfterEarlyPlays is { } mb ? string.Create(CultureInfo.InvariantCulture, $"{mb:0.0} MB after {SoakRun.EarlyPlays} plays, ") : "";
        string growth = GrowthPercent is { } g ? string.Create(CultureInfo.InvariantCulture, $" ({(Math.Round(g, 1) >= 0 ? "+" : "")}{g:0.0} %)") : "";
        if (WarmedLevels > 0)
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"warm-up: each worker built every level ({WarmedLevels}) once before its first play, so that memory is measured past what is done only once"));
        string managed = ManagedMbAfterEarlyPlays is { } m ? string.Create(CultureInfo.InvariantCulture, $"{m:0.0} MB, then ") : "";
        string compiled = CompiledMethodsAfterEarlyPlays is { } c ? string.Create(CultureInfo.InvariantCulture, $"{c}, then ") : "";
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"resident memory: {early}{ResidentMbEnd:0.0} MB at the end{growth}; managed heap {managed}{ManagedMbEnd:0.0} MB; methods compiled {compiled}{CompiledMethodsEnd}"));
        if (ResidentMbByTenth.Count > 0)
            output.WriteLine("resident memory after each tenth of the plays, MB: " + string.Join(", ", ResidentMbByTenth.Select(mb => mb.ToString("0.0", CultureInfo.InvariantCulture))));
    }

    private static string Join(IEnumerable<(string Name, int Count)> counts) =>
        string.Join(", ", counts.Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.Name} {c.Count}")));
}
