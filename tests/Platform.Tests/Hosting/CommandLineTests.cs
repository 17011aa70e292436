/*
 * Runs the command line inside the test process through Cli.Run and checks exit codes and printed
 * text. The Run helper hands it two string writers in place of the console and returns the code
 * with both texts, so no process is started and no console output has to be captured.
 */
using Arcstar.Commands;

namespace Arcstar.Platform.Tests.Hosting;

public class CommandLineTests
{
    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Cli.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--scene", "no_such_scene", "--headless")]
    [InlineData("--headless", "--input", "/nonexistent/script.txt")]
    [InlineData("--window", "big")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--at", "2")]
    [InlineData("--seed", "minus")]
    public void Bad_options_print_one_line_and_exit_with_2(params string[] args)
    {
        (int code, _, string err) = Run(args);
        // The exit code, the prefix and the single line are checked together, so an exception's
        // stack trace on the error writer would fail the case.
        Assert.Equal(2, code);
        Assert.StartsWith("arcstar: ", err);
        Assert.Single(err.TrimEnd().Split('\n'));
    }

    [Fact]
    public void A_bad_input_script_names_its_line()
    {
        string file = Path.GetTempFileName();
        // The first line is valid and the second is not, so the reported number 2 shows that lines
        // are counted from 1 and that the good one was passed over.
        File.WriteAllText(file, "0.5 down 0.5\n1 wave\n");
        (int code, _, string err) = Run("--headless", "--scene", "sandbox", "--input", file);
        Assert.Equal(2, code);
        Assert.Contains($"{file}:2: unknown command 'wave'", err);
    }

    [Fact]
    public void A_headless_run_of_the_sandbox_ends_at_its_time_limit()
    {
        // The process id keeps test runs going on at the same time out of each other's data.
        string data = Path.Combine(Path.GetTempPath(), "arcstar-cli-" + Environment.ProcessId);
        (int code, _, string err) = Run("--headless", "--scene", "sandbox", "--max-seconds", "3", "--data-dir", data, "--seed", "7");
        Assert.True(code == 0, err);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        (int code, string output, _) = Run("--help");
        Assert.Equal(0, code);
        foreach (string o in new[] { "--scene", "--headless", "--input", "--max-seconds", "--screenshot", "--at", "--window", "--data-dir", "--seed", "--dev" })
            Assert.Contains(o, output);
    }
}
