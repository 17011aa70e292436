using System.Globalization;

namespace Arcstar.Commands;

/// <summary>
/// The progress of the solver or the soak on standard error: a bar redrawn in place on a terminal, and a plain line at
/// every tenth of the plays otherwise (a log or a pipe). Reports come from the workers, so drawing is serialised.
/// </summary>
internal sealed class SolveProgress(TextWriter error, string verb = "solving") : IDisposable
{
    private const int BarWidth = 30;
    private const int RedrawEvery = 16;

    private readonly Lock _lock = new();
    private readonly bool _terminal = ReferenceEquals(error, Console.Error) && !Console.IsErrorRedirected;
    private int _lastTenth;
    private bool _drawn;

    public void Report(long done, long planned)
    {
        lock (_lock)
        {
            if (_terminal)
            {
                if (done % RedrawEvery != 0 && done != planned) return;
                int filled = (int)(BarWidth * done / Math.Max(1, planned));
                error.Write(string.Create(CultureInfo.InvariantCulture,
                    $"\r{verb} [{new string('#', filled)}{new string('.', BarWidth - filled)}] {done}/{planned} plays"));
                _drawn = true;
                return;
            }
            int tenth = (int)(10 * done / Math.Max(1, planned));
            if (tenth <= _lastTenth) return;
            _lastTenth = tenth;
            error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{verb}: {done} of {planned} plays so far"));
        }
    }

    /// <summary>Clears the bar, so the report starts on a clean line.</summary>
    public void Finish()
    {
        lock (_lock)
        {
            if (_drawn) error.Write("\r" + new string(' ', BarWidth + 40) + "\r");
            _drawn = false;
        }
    }

    public void Dispose() => Finish();
}
