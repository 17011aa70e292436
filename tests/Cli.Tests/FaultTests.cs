/*
 * Forces an unexpected exception through the command line's own error handling and checks both
 * halves of the report. The test builds the real root command, swaps its action for one that
 * throws, and runs it with the overload of Run that takes a ready command.
 */
using System.CommandLine;

namespace Arcstar.Cli.Tests;

/// <summary>An internal fault: exit code 1, one line on the terminal, the full report in a crash file of the data directory.</summary>
public sealed class FaultTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void A_fault_writes_its_report_to_the_data_directory_and_shows_one_line()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        RootCommand root = Commands.Cli.Build(output, error);
        // The explicit delegate type picks the overload of SetAction: a lambda that only throws
        // would fit several.
        root.SetAction(new Func<ParseResult, int>(_ => throw new InvalidOperationException("the frame fell over")));

        int code = Commands.Cli.Run(root, ["--data-dir", _tmp.Path, "--seed", "3"], output, error);

        Assert.Equal(1, code);
        // Assert.Single also returns the one match, whose path the terminal line must name.
        string crash = Assert.Single(Directory.GetFiles(_tmp.Path, "crash-*.txt"));
        Assert.Equal($"arcstar: internal error (InvalidOperationException: the frame fell over); the report is in {crash}", error.ToString().TrimEnd());
        string report = File.ReadAllText(crash);
        Assert.Contains("command line: arcstar --data-dir " + _tmp.Path + " --seed 3", report);
        Assert.Contains("System.InvalidOperationException: the frame fell over", report);
        // Stack frames are printed with this word, so the trace itself must be in the file.
        Assert.Contains(" at ", report);
    }
}
