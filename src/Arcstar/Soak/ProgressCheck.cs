using System.Globalization;
using System.Text.Json;
using Arcstar.Game;
using Arcstar.Platform.Files;
using Arcstar.Platform.Services;

namespace Arcstar.Soak;

/// <summary>
/// Checks a data directory after a play as the next start of the game would find it: the save file must load as it
/// is (no damage, no repair), and its coins must be what the event logs account for since the directory was new.
/// The coins a player banks, is given and spends are each reported, once saved, as "coins_change" in analytics.jsonl
/// with the amount the balance moved by; app_events.jsonl carries no amounts the balance depends on, and is read so
/// that a broken line in it is found too. The logs are followed from where the last check stopped, so a check costs
/// what the play wrote, however long the session has run.
/// </summary>
public sealed class ProgressCheck(string dataDirectory)
{
    private readonly EventLogCursor _analytics = new(Path.Combine(dataDirectory, DesktopAnalytics.FileName));
    private readonly EventLogCursor _appEvents = new(Path.Combine(dataDirectory, DesktopAppEvents.FileName));

    /// <summary>The coins the logs account for: the sum of every change they report.</summary>
    public long LoggedCoins { get; private set; }

    /// <summary>The record the last check loaded; the defaults before the first, or when it did not load.</summary>
    public Save Progress { get; private set; } = new();

    /// <summary>What is wrong with the directory now; empty when the save loads as it is and its coins match the logs.</summary>
    public IReadOnlyList<string> Check()
    {
        var problems = new List<string>();
        try
        {
            foreach (LoggedEvent e in _analytics.ReadNew())
                if (e.Name == CoinPurse.ChangeEvent) LoggedCoins += Amount(e, problems);
            _appEvents.ReadNew();
        }
        catch (Exception e) when (e is FormatException or IOException)
        {
            problems.Add("the event log cannot be read: " + e.Message);
        }

        var loadLog = new Logger { Sink = null };
        var repairs = new List<string>();
        loadLog.Written += (level, message) => { if (level != LogLevel.Info) repairs.Add(message); };
        var file = new SaveFile(new DataFiles(dataDirectory), loadLog);
        Save save = file.Load();
        if (file.LastLoad != SaveLoadResult.Read)
            problems.Add($"the save file did not load as it is ({file.LastLoad}){(repairs.Count > 0 ? ": " + repairs[0] : "")}");
        else if (repairs.Count > 0)
            problems.Add("the save file loaded with values set back: " + string.Join("; ", repairs));
        Progress = save;

        if (save.Money != LoggedCoins)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture,
                $"the save holds {save.Money} coins, but the logs account for {LoggedCoins} ({save.Money - LoggedCoins:+0;-0} unaccounted)"));
            // Counted from the save on, so that one fault is reported once and not again after every later play.
            LoggedCoins = save.Money;
        }
        return problems;
    }

    private long Amount(LoggedEvent e, List<string> problems)
    {
        if (e.Params.TryGetProperty(CoinPurse.AmountKey, out JsonElement v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long amount))
            return amount;
        problems.Add($"{_analytics.File}:{e.Line}: \"{CoinPurse.ChangeEvent}\" without a whole number in \"{CoinPurse.AmountKey}\"");
        return 0;
    }
}
