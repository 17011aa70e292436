using System.Diagnostics;
using System.Globalization;
using Arcstar.Game.Tests.game;
using Xunit.Abstractions;

namespace Arcstar.Game.Tests.savefaults;

/// <summary>
/// A writer that saves without pause, killed at random moments: the save file is always the last record it wrote or
/// the one it was writing, whole, and loads as the game's own. ARCSTAR_SAVE_KILLS sets how many kills (32 by default).
/// </summary>
public sealed class SaveKillTests(ITestOutputHelper output)
{
    private const int AtOnce = 4;

    private static int Kills => Scale.From("ARCSTAR_SAVE_KILLS", 32);

    [Fact]
    public async Task A_killed_writer_leaves_the_old_record_or_the_new_one_never_a_torn_one()
    {
        var random = new Random(Kills);
        var results = new List<(int Saves, int InFlightLanded)>();
        for (int done = 0; done < Kills; done += AtOnce * Lives.Length)
        {
            int[] delays = [.. Enumerable.Range(0, AtOnce).Select(_ => random.Next(0, 60))];
            results.AddRange(await Task.WhenAll(delays.Select(KillOnce)));
        }
        output.WriteLine($"{results.Count * Lives.Length} kills, {results.Sum(r => r.Saves)} saves completed before them, {results.Sum(r => r.InFlightLanded)} with the save in flight in place");
    }

    // The coins each writer of one data directory starts at: a second writer finds what the first left.
    private static readonly int[] Lives = [1_000, 2_000_000];

    /// <summary>One data directory, a writer killed in each of its lives.</summary>
    private static async Task<(int, int)> KillOnce(int delayMs)
    {
        using var folder = new SaveFolder();
        folder.Reset();
        int saves = 0, landed = 0, stored = 0;
        foreach (int first in Lives)
        {
            bool existed = File.Exists(folder.SavePath);
            (int completed, int? last) = await RunAndKill(folder.Dir, first, delayMs);
            var allowed = last is int l ? new[] { l, l + 1 } : new[] { stored, first };
            SaveFile file = folder.File();
            Save loaded = file.Load();
            if (file.LastLoad == SaveLoadResult.Fresh && last is null && !existed) continue;
            Assert.True(file.LastLoad == SaveLoadResult.Read, $"after a kill the file loaded as {file.LastLoad}: {string.Join(" | ", folder.Lines)}");
            Assert.DoesNotContain(folder.Lines, l => l.Contains("another program", StringComparison.Ordinal));
            Assert.Contains(loaded.Money, allowed);
            Assert.Equal(SaveFormat.Write(loaded), folder.Stored());
            saves += completed;
            if (last is int done && loaded.Money == done + 1) landed++;
            stored = loaded.Money;
        }
        return (saves, landed);
    }

    /// <summary>Starts a writer at <paramref name="first"/>, kills it a while after it is ready; the saves it completed and the last one.</summary>
    private static async Task<(int Completed, int? Last)> RunAndKill(string dir, int first, int delayMs)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Arcstar.SaveWriter"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(dir);
        start.ArgumentList.Add(first.ToString(CultureInfo.InvariantCulture));
        using Process writer = Process.Start(start)!;
        Task<string> errors = writer.StandardError.ReadToEndAsync();
        Assert.Equal("ready", await writer.StandardOutput.ReadLineAsync());
        Task<string> saved = writer.StandardOutput.ReadToEndAsync();
        await Task.Delay(delayMs);
        writer.Kill();
        await writer.WaitForExitAsync();
        Assert.Equal("", await errors);
        string text = await saved;
        // Only whole lines count: one cut short by the kill says nothing about the save it was to report.
        string[] lines = text[..(text.LastIndexOf('\n') + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries);
        int[] numbers = [.. lines.Select(l => int.Parse(l, CultureInfo.InvariantCulture))];
        return (numbers.Length, numbers.Length == 0 ? null : numbers[^1]);
    }
}
