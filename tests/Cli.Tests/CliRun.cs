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
}
