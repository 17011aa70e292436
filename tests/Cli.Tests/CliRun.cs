namespace Arcstar.Cli.Tests;

/// <summary>Runs the command line in the test's process and keeps what it printed.</summary>
public static class CliRun
{
    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = Commands.Cli.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>Bad input: exit code 2, nothing on standard output, and one line on standard error that holds <paramref name="message"/>.</summary>
    public static void AssertBadInput(string message, params string[] args)
    {
        (int code, string output, string err) = Run(args);
        Assert.Equal((2, ""), (code, output));
        Assert.Contains(message, err, StringComparison.Ordinal);
        Assert.Single(err.TrimEnd().Split('\n'));
    }
}
