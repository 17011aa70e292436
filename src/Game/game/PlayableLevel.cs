namespace Arcstar.Game;

/// <summary>
/// The level scene a counter plays in this build. A build that lacks the scene the counter names (levels not written
/// yet, a trimmed build) never strands the player: the nearest level it has is played instead, with one line saying
/// so, and the counter is left as it is, so the player goes on where they were once the level is there.
/// </summary>
public static class PlayableLevel
{
    /// <summary>The scene for <paramref name="counter"/>, or the nearest level that exists; null when the build has no level at all.</summary>
    public static string? For(int counter, Func<string, bool> exists, Logger log)
    {
        string wanted = BuildSettings.SceneForCounter(counter);
        if (exists(wanted)) return wanted;
        string? nearest = Nearest(BuildSettings.LoopedLevel(counter), exists);
        if (nearest is null)
            log.Error($"level counter {counter} needs the scene '{wanted}', and this build has no level scene at all");
        else
            log.Warn($"level counter {counter} needs the scene '{wanted}', which this build does not have; playing '{nearest}', the nearest level it has (the save keeps the counter)");
        return nearest;
    }

    /// <summary>The scene of the level nearest to <paramref name="level"/> that exists; of two as near, the later one, so play moves on.</summary>
    public static string? Nearest(int level, Func<string, bool> exists)
    {
        for (int distance = 0; distance < BuildSettings.MaxLevel; distance++)
        {
            foreach (int candidate in (int[])[level + distance, level - distance])
            {
                if (candidate is < 1 or > BuildSettings.MaxLevel) continue;
                string scene = BuildSettings.SceneOfLevel(candidate);
                if (exists(scene)) return scene;
            }
        }
        return null;
    }
}
