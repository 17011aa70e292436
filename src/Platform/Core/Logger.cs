namespace Arcstar.Platform.Core;

public enum LogLevel { Info, Warning, Error }

/// <summary>The engine log: one line per message, to standard error and to any listener.</summary>
public sealed class Logger
{
    public event Action<LogLevel, string>? Written;

    /// <summary>Where lines go; null keeps them off the console (tests listen through <see cref="Written"/>).</summary>
    public TextWriter? Sink { get; set; } = Console.Error;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Info(string message) => Write(LogLevel.Info, message);

    public void Warn(string message) => Write(LogLevel.Warning, message);

    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        Written?.Invoke(level, message);
        if (level < MinimumLevel || Sink is null) return;
        string prefix = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
        Sink.WriteLine(prefix + message);
    }
}
