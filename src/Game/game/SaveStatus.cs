namespace Arcstar.Game;

/// <summary>
/// Whether the player's progress is reaching the disk, for the whole run (every scene's save file reports here). A
/// failure is logged as an error once and becomes the <see cref="Notice"/> the HUD shows; failures after it are
/// logged quietly until a save succeeds again, so the player is told once, not at every coin.
/// </summary>
public sealed class SaveStatus : EngineSystem
{
    /// <summary>What to tell the player about their progress, or null while saving works.</summary>
    public string? Notice { get; private set; }

    /// <summary>Raised with the message when a notice appears.</summary>
    public event Action<string>? NoticeRaised;

    internal void Failed(string message, Logger log)
    {
        if (Notice is not null)
        {
            log.Info(message);
            return;
        }
        log.Error(message);
        Notice = message;
        NoticeRaised?.Invoke(message);
    }

    internal void Succeeded() => Notice = null;

    // The save on its worker, and what takes in its outcome on the main thread; one at a time, in order.
    private Task<string?>? _writing;
    private Action<string?>? _landed;

    /// <summary>A save is on its worker and its outcome has not landed yet.</summary>
    public bool Writing => _writing is not null;

    internal void Begin(Task<string?> writing, Action<string?> landed)
    {
        Settle();
        (_writing, _landed) = (writing, landed);
    }

    /// <summary>Waits for the save on its worker, if any, and lands its outcome.</summary>
    internal void Settle()
    {
        if (_writing is not { } writing) return;
        Action<string?> landed = _landed!;
        (_writing, _landed) = (null, null);
        landed(writing.GetAwaiter().GetResult());
    }

    protected override void BeginFrame()
    {
        if (_writing is { IsCompleted: true }) Settle();
    }

    protected override void Shutdown() => Settle();
}
