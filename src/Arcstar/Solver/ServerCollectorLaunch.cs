using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using Arcstar.Bench.Startup;

namespace Arcstar.Solver;

/// <summary>
/// The solver's workers each build and play a level after another, and allocate fast on every core at once. The
/// workstation collector stops them all for each small collection; the server collector, with a heap a worker, takes
/// the same solve in about half the time. The collector is chosen when the runtime starts and the game keeps the
/// workstation one, so "arcstar solve" starts itself again with the server collector and waits for it. Set
/// DOTNET_gcServer yourself (to 0 or 1) to run the solve in this process with the collector you chose.
/// </summary>
internal static class ServerCollectorLaunch
{
    public const string Switch = "DOTNET_gcServer";
    public const string HeapCount = "DOTNET_GCHeapCount";

    /// <summary>The solve run again under the server collector: its exit code, or null when this process should solve.</summary>
    public static int? Run(int workers)
    {
        if (GCSettings.IsServerGC || Environment.GetEnvironmentVariable(Switch) is not null) return null;
        // Hosted in another program (the tests), the solve runs where it was asked.
        if (System.Reflection.Assembly.GetEntryAssembly() != typeof(ServerCollectorLaunch).Assembly) return null;
        if (SelfLaunch.Current() is not { } command) return null;
        // The child writes to this console itself, so the progress line keeps working.
        var psi = new ProcessStartInfo(command.Program) { UseShellExecute = false };
        foreach (string a in command.Arguments.Concat(Environment.GetCommandLineArgs().Skip(1))) psi.ArgumentList.Add(a);
        psi.Environment[Switch] = "1";
        // The runtime reads the count in hexadecimal.
        psi.Environment[HeapCount] = Math.Clamp(workers, 1, Environment.ProcessorCount).ToString("X", CultureInfo.InvariantCulture);
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException($"could not start '{command.Program}'");
        p.WaitForExit();
        return p.ExitCode;
    }
}
