using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Text;
using Arcstar.Platform.Content;

namespace Arcstar.Commands;

/// <summary>The command line: playing options on the root command, tools as subcommands.</summary>
public static class Cli
{
    /// <summary>Exit code for an internal fault; its report goes to a crash file in the data directory.</summary>
    public const int InternalFault = 1;

    /// <summary>Exit code for bad options, missing or unusable files, unknown scenes, broken content and bad tool input.</summary>
    public const int UsageError = 2;

    /// <summary>Exit code for a run or tool that could not do all that was asked: no display for a window, no screenshot written, a sound that failed its check.</summary>
    public const int RunFailed = 3;

    public static RootCommand Build(TextWriter output, TextWriter error)
    {
        var root = new RootCommand("Arcstar: hold to aim a curved throw, release to cut down every enemy on its path.");
        PlayCommand.Configure(root, output, error);
        root.Add(BenchCommand.Build(output, error));
        root.Add(SaveCommand.Build(output));
        root.Add(SoundCommand.Build(output, error));
        root.Add(SolveCommand.Build(output, error));
        root.Add(SoakCommand.Build(output, error));
        HelpText.AddTo(root);
        return root;
    }

    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(Build(output, error), args, output, error);

    /// <summary>Runs a command line against <paramref name="root"/>: one line and exit code 2 for bad input, a crash file and exit code 1 for a fault.</summary>
    public static int Run(RootCommand root, string[] args, TextWriter output, TextWriter error)
    {
        ParseResult result = root.Parse(args);
        // Help is asked of a command before its own options are given: a required option missing is no error then.
        if (result.Errors.Count > 0 && !result.CommandResult.Children.OfType<OptionResult>().Any(o => o.Option is HelpOption))
        {
            error.WriteLine($"arcstar: {Printable(result.Errors[0].Message)} (see {CommandPath(result.CommandResult)} --help)");
            return UsageError;
        }
        try
        {
            return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (UsageException e)
        {
            error.WriteLine($"arcstar: {Printable(e.Message)}");
            return UsageError;
        }
        catch (ContentException e)
        {
            // Broken content is bad input too: its message names the file, the object and the field.
            error.WriteLine($"arcstar: {Printable(e.Message)}");
            return UsageError;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Caught here, after the engine has been disposed on the way out, so that its events and saves are written.
            error.WriteLine(CrashReport.Report(e, args));
            return InternalFault;
        }
    }

    /// <summary>"arcstar save show" for the save tool's show command: where a bad command line finds its help.</summary>
    private static string CommandPath(CommandResult command)
    {
        var names = new List<string>();
        for (SymbolResult? r = command; r is not null; r = r.Parent)
            if (r is CommandResult c && c.Command is not RootCommand) names.Insert(0, c.Command.Name);
        return string.Join(' ', ["arcstar", .. names]);
    }

    /// <summary>A message as the terminal may show it: control characters from the command line or a file are escaped.</summary>
    public static string Printable(string message)
    {
        if (!message.Any(char.IsControl)) return message;
        var text = new StringBuilder(message.Length + 8);
        foreach (char c in message)
        {
            if (char.IsControl(c)) text.Append($"\\u{(int)c:x4}");
            else text.Append(c);
        }
        return text.ToString();
    }
}

/// <summary>Bad input from the command line: reported in one line with exit code 2.</summary>
public sealed class UsageException(string message) : Exception(message)
{
    public UsageException() : this("bad usage") { }

    public UsageException(string message, Exception inner) : this(message + ": " + inner.Message) { }
}
