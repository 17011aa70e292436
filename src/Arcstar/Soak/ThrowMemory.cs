namespace Arcstar.Soak;

/// <summary>
/// What a player remembers of the throws that won a stage (or hurt a boss), so that plays move on through the catalogue as a player
/// does who learns the levels: random aims find a stage's winning throws now and then, and a known one is tried
/// again most of the time. Moving stages may not reward the same throw twice; the random aims go on meanwhile.
/// </summary>
internal sealed class ThrowMemory
{
    private const int KeptPerStage = 8;

    private readonly Dictionary<(string Scene, int Stage), List<PlannedThrow>> _wins = [];
    private readonly Dictionary<string, int> _lossesInARow = [];

    /// <summary>How many plays of the level in a row have not won it: a player stuck on a level reaches for the skip.</summary>
    public int LossesInARow(string scene) => _lossesInARow.GetValueOrDefault(scene);

    public void Played(string scene, bool won) => _lossesInARow[scene] = won ? 0 : LossesInARow(scene) + 1;

    public IReadOnlyList<PlannedThrow> Wins(string scene, int stage) =>
        _wins.TryGetValue((scene, stage), out List<PlannedThrow>? known) ? known : [];

    public void Remember(string scene, int stage, PlannedThrow won)
    {
        if (!_wins.TryGetValue((scene, stage), out List<PlannedThrow>? known))
            _wins[(scene, stage)] = known = [];
        if (known.Contains(won)) return;
        if (known.Count == KeptPerStage) known.RemoveAt(0);
        known.Add(won);
    }
}

/// <summary>A throw as the player makes it: the pause once the hero is ready, the aim, how long it is held, and a bend halfway.</summary>
internal readonly record struct PlannedThrow(float Pause, float X, float Hold, float? BendX);
