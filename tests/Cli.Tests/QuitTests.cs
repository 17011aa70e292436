/*
 * Starts the built program as a separate process, since a signal sent to the test's own process
 * would end the test run. The test waits for the log line saying the data directory is taken,
 * tries a second game on it in-process, then sends the signal and checks the exit code, the
 * remaining log and the event file.
 */
using System.Diagnostics;
using System.Globalization;

namespace Arcstar.Cli.Tests;

/// <summary>The real program, ended by a signal as Ctrl+C or a session's end would: in order, and alone on its data directory.</summary>
public sealed class QuitTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    /// <summary>
    /// By shell convention the exit code is 128 plus the signal number: 128 + 2 for INT and 128 +
    /// 15 for TERM.
    /// </summary>
    [Theory]
    [InlineData("INT", 130)]
    [InlineData("TERM", 143)]
    public async Task A_quit_signal_ends_the_run_in_order_and_meanwhile_a_second_game_is_refused(string signal, int exitCode)
    {
        string data = _tmp.Combine("data");
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "arcstar")) { RedirectStandardError = true, RedirectStandardOutput = true };
        // The limit of 86400 seconds is a whole day, so only the signal can end the run within the
        // test; --verbose makes it print the line awaited below.
        foreach (string a in new[] { "--headless", "--scene", "level_1", "--max-seconds", "86400", "--data-dir", data, "--verbose" })
            start.ArgumentList.Add(a);
        using Process game = Process.Start(start)!;
        try
        {
            string? line;
            do line = await game.StandardError.ReadLineAsync();
            while (line is not null && !line.Contains("is this game's until it ends", StringComparison.Ordinal));
            // A null line means that standard error closed before the directory was taken, so the
            // game ended early.
            Assert.NotNull(line);

            (int code, _, string err) = CliRun.Run("--headless", "--scene", "sandbox", "--max-seconds", "0.1", "--data-dir", data);
            Assert.Equal(2, code);
            Assert.Contains("another game is running on the data directory", err);
            // Long enough for the level to load and play its first frames, which report its start.
            await Task.Delay(1500);

            // Process.Kill would end the game outright with no chance to shut down, so the kill
            // command sends the chosen signal instead.
            using (Process kill = Process.Start("kill", ["-" + signal, game.Id.ToString(CultureInfo.InvariantCulture)])!)
                await kill.WaitForExitAsync();
            // Reading to the end before waiting keeps the pipe drained, so the game cannot block
            // on a full one while it shuts down.
            string rest = await game.StandardError.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(30));
            await game.WaitForExitAsync(timeout.Token);

            Assert.Equal(exitCode, game.ExitCode);
            Assert.DoesNotContain("error:", rest);
            string events = await File.ReadAllTextAsync(Path.Combine(data, "analytics.jsonl"));
            Assert.Contains("\"event\":\"level_start\"", events);
        }
        finally
        {
            // After a failed assertion the game would otherwise run on for its full day.
            if (!game.HasExited) game.Kill();
        }
    }
}
