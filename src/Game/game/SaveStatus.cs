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
}
