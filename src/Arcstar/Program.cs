using Arcstar.Commands;

namespace Arcstar;

public static class Program
{
    public static int Main(string[] args)
    {
        // A fault on a worker thread ends the process; it still leaves a crash report and exit code 1.
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception fault)
                Console.Error.WriteLine(CrashReport.Report(fault, args));
            Environment.Exit(Cli.InternalFault);
        };
        return Cli.Run(args, Console.Out, Console.Error);
    }
}
