using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// Tells the player, once, that their progress is not reaching the disk: a strip at the top of the screen with the
/// reason, shown for a few seconds when a save fails (or at a level's start when one failed in an earlier scene) and
/// gone again when a save succeeds. The save file reports each failure only once a run, so this never nags.
/// </summary>
public sealed class SaveNotice : Behaviour
{
    public const float ShowSeconds = 6f;
    private const float FadeSeconds = 0.5f;

    /// <summary>The text that carries the message.</summary>
    public Text? Message;

    private SaveStatus? _status;
    private CanvasGroup? _group;
    private string? _shown;
    private float _left;

    protected override void OnCreate() => _group = GetComponent<CanvasGroup>();

    protected override void OnStart()
    {
        _status = Engine.GetSystem<SaveStatus>();
        _status.NoticeRaised += Show;
        Hide();
        // A failure in an earlier scene was told there; a level that starts while it lasts says it again once.
        if (_status.Notice is { } notice) Show(notice);
    }

    protected override void OnDestroy()
    {
        if (_status is not null) _status.NoticeRaised -= Show;
    }

    /// <summary>Whether the strip is on screen now.</summary>
    public bool IsShowing => _left > 0;

    private void Show(string notice)
    {
        if (_shown == notice && IsShowing) return;
        _shown = notice;
        _left = ShowSeconds;
        if (Message is not null) Message.Value = "PROGRESS NOT SAVED: " + notice;
        SetAlpha(1);
    }

    private void Hide()
    {
        _left = 0;
        SetAlpha(0);
    }

    protected override void OnUpdate()
    {
        if (_left <= 0) return;
        // Unscaled: the notice must go away even while the game stands still behind a window or a pause.
        _left -= Time.UnscaledDeltaTime;
        if (_status?.Notice is null || _left <= 0) Hide();
        else SetAlpha(Math.Min(1, _left / FadeSeconds));
    }

    private void SetAlpha(float alpha)
    {
        if (_group is not null) _group.Alpha = alpha;
    }
}
