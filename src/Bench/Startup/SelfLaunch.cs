namespace Arcstar.Bench.Startup;

/// <summary>How to start this game again as a child process, however this one was started.</summary>
public static class SelfLaunch
{
    /// <summary>
    /// The program and the arguments that come before the game's own. Started by its own launcher (the apphost that
    /// <c>dotnet run</c> and a published build start), the process is the game; started as <c>dotnet arcstar.dll</c> it is
    /// the dotnet host, which must be handed the game's assembly again.
    /// </summary>
    public static (string Program, string[] Arguments) Command(string processPath, string? entryAssembly)
    {
        bool host = string.Equals(Path.GetFileNameWithoutExtension(processPath), "dotnet", StringComparison.OrdinalIgnoreCase);
        if (!host) return (processPath, []);
        if (string.IsNullOrEmpty(entryAssembly))
            throw new InvalidOperationException("The game runs under the dotnet host, but its own assembly has no file to start again.");
        return (processPath, [entryAssembly]);
    }

    /// <summary>The command for this process.</summary>
    public static (string Program, string[] Arguments)? Current() =>
        Environment.ProcessPath is { } path ? Command(path, System.Reflection.Assembly.GetEntryAssembly()?.Location) : null;
}
