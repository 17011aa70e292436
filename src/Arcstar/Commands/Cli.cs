using System.CommandLine;

namespace Arcstar.Commands;

/// <summary>The command line: playing options on the root command, tools as subcommands.</summary>
public static class Cli
{
    /// <summary>Exit code for bad options, missing files, unknown scenes and bad tool input.</summary>
    public const int UsageError = 2;

    public static RootCommand Build(TextWriter output, TextWriter error)
    {
        var root = new RootCommand("Arcstar: hold to aim a curved throw, release to cut down every enemy on its path.");
        PlayCommand.Configure(root, error);
        root.Add(BenchCommand.Build(output, error));
        root.Add(SaveCommand.Build(output));
        root.Add(SoundCommand.Build(output, error));
        return root;
    }

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        RootCommand root = Build(output, error);
        ParseResult result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine($"arcstar: {result.Errors[0].Message} (see arcstar --help)");
            return UsageError;
        }
        try
        {
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (UsageException e)
        {
            error.WriteLine($"arcstar: {e.Message}");
            return UsageError;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Caught here so that the engine is disposed on the way out and buffered events and saves are written.
            error.WriteLine($"arcstar: internal error: {e}");
            return 1;
        }
    }
}

/// <summary>Bad input from the command line: reported in one line with exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message)
{
    public UsageException() : this("bad usage") { }

    public UsageException(string message, Exception inner) : this(message + ": " + inner.Message) { }
}
