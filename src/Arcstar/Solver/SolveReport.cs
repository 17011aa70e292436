using System.Globalization;
using System.Text.Json;

namespace Arcstar.Solver;

/// <summary>The solver's answer: each stage's share of winning aims and first winning script, levels that would not load, and the summary line.</summary>
public sealed class SolveReport(
    IReadOnlyList<string> levels,
    IReadOnlyList<StageResult> stages,
    IReadOnlyList<(string Level, string Problem)> brokenLevels,
    double seconds)
{
    public const int Worlds = 4;

    public IReadOnlyList<string> Levels => levels;

    public IReadOnlyList<StageResult> Stages => stages;

    /// <summary>Levels that could not be loaded, with the content error.</summary>
    public IReadOnlyList<(string Level, string Problem)> BrokenLevels => brokenLevels;

    public double Seconds => seconds;

    /// <summary>"level_3 stage 2" for every stage no aim won, and the name of every level that would not load.</summary>
    public IReadOnlyList<string> Unsolved =>
        [.. brokenLevels.Select(b => b.Level), .. stages.Where(s => !s.Solved).Select(s => s.Stage.ToString())];

    /// <summary>The mean share of winning aims over each world's stages; null for a world with none.</summary>
    public IReadOnlyList<double?> MeanWinShareByWorld =>
        [.. Enumerable.Range(0, Worlds).Select(w =>
        {
            double[] shares = [.. stages.Where(s => s.Stage.World == w).Select(s => s.WinShare)];
            return shares.Length == 0 ? (double?)null : Math.Round(shares.Average(), 3);
        })];

    public double StagesPerSecond => seconds > 0 ? stages.Count / seconds : 0;

    /// <summary>One line a stage, in level and stage order.</summary>
    public void WriteStages(TextWriter output)
    {
        foreach ((string level, string problem) in brokenLevels)
            output.WriteLine($"{level}: cannot be played: {problem}");
        foreach (StageResult s in stages)
            output.WriteLine(Line(s));
    }

    public static string Line(StageResult s)
    {
        string aims = s.Throws > 1 ? $"throw {s.Throws}'s {s.Aims} aims" : $"{s.Aims} aims";
        string goal = s.Stage.Kind == StageKind.Bonus ? "kill every enemy" : "win";
        string head = $"{s.Stage}: {Percent(s.WinShare)} of {aims} {goal} ({s.Wins}/{s.Aims})";
        if (s.Stage.Moving) head += ", moving";
        string tail = s.WinningScript is { } script
            ? "; first win: " + string.Join("; ", script.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            : "; UNSOLVED";
        return head + tail + (s.Problem is { } p ? $" [{p}]" : "");
    }

    /// <summary>The closing line: {"levels":…,"stages":…,"unsolved":[…],"mean_win_share_by_world":[…],"seconds":…,…}.</summary>
    public string SummaryJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("levels", levels.Count);
            json.WriteNumber("stages", stages.Count);
            json.WriteStartArray("unsolved");
            foreach (string u in Unsolved) json.WriteStringValue(u);
            json.WriteEndArray();
            json.WriteStartArray("mean_win_share_by_world");
            foreach (double? share in MeanWinShareByWorld)
            {
                if (share is { } v) json.WriteNumberValue(v);
                else json.WriteNullValue();
            }
            json.WriteEndArray();
            json.WriteNumber("seconds", Math.Round(seconds, 2));
            json.WriteNumber("stages_per_second", Math.Round(StagesPerSecond, 2));
            json.WriteNumber("plays", stages.Sum(s => s.Plays));
            json.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>The file name of a stage's winning script: "level_4(b).stage1.txt".</summary>
    public static string ScriptFileName(StageInfo stage) =>
        stage.Level + ".stage" + stage.Number.ToString(CultureInfo.InvariantCulture) + ".txt";

    /// <summary>A winning script as a file that --input replays, headed by the command line that replays it.</summary>
    public static string ScriptFile(StageResult s, ulong seed) =>
        $"# {s.Stage}: arcstar --headless --scene '{s.Stage.Level}' --stage {s.Stage.Number} --seed {seed} --input FILE\n" + s.WinningScript;

    private static string Percent(double share) => (share * 100).ToString("0", CultureInfo.InvariantCulture) + "%";

}
