using System.Diagnostics;

namespace Arcstar.Cli.Tests;

/// <summary>"arcstar solve" started as the game: it solves under the server collector unless the caller chose one.</summary>
public sealed class SolveCollectorTests
{
    [Theory]
    [InlineData(null, "server collector")]
    [InlineData("0", "workstation collector")]
    public async Task The_solve_runs_under_the_server_collector_unless_one_was_chosen(string? chosen, string expected)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "arcstar")) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (string a in new[] { "solve", "1", "--workers", "2", "--aims", "2", "--release-times", "1" })
            start.ArgumentList.Add(a);
        start.Environment.Remove("DOTNET_gcServer");
        if (chosen is not null) start.Environment["DOTNET_gcServer"] = chosen;
        using Process solve = Process.Start(start)!;
        Task<string> err = solve.StandardError.ReadToEndAsync();
        string output = await solve.StandardOutput.ReadToEndAsync();
        await solve.WaitForExitAsync();

        // Two aims do not win every stage of level 1: the solve then ends with its unsolved code, passed on by the launcher.
        Assert.True(solve.ExitCode is 0 or 3, await err + output);
        Assert.Contains(expected, output, StringComparison.Ordinal);
        Assert.Contains("\"stages\":4", output, StringComparison.Ordinal);
    }
}
