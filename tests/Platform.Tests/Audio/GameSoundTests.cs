/*
 * Checks the game's shipped effects and music against two name lists and against figures measured
 * from the samples. Each test builds its own content store and loads clips by path, "sound/" or
 * "music/" plus the name, so neither an engine nor an audio device takes part. The sound export
 * tests read the same two lists, so a clip added to the game's content has to be added here for
 * both to pass.
 */
using Arcstar.Platform.Audio;
using Arcstar.Platform.Content;

namespace Arcstar.Platform.Tests.Audio;

/// <summary>The game's own sounds, checked without listening.</summary>
public class GameSoundTests
{
    /// <summary>Every effect the game plays by name.</summary>
    public static readonly string[] EffectsPlayed =
    [
        "throw", "Throw_fly", "zuvo_target_hit",
        "money_1", "money_2", "money_3", "money_4", "money_5", "money_6", "money_7",
        "hit1", "hit2", "Win_1", "Win_2", "Win_3", "Lose_1", "Lose_2", "Lose_3",
        "Smoke Bomb", "BodyFall_1", "BodyFall_2", "zuvo_explosion_rocket",
    ];

    /// <summary>The music player's five clips: the two halves of the standard track and the three world tracks.</summary>
    public static readonly string[] MusicPlayed = ["standart_1", "standart_2", "snow", "cave", "space"];

    private static ContentStore Store() => new(ContentFixture.Game, new ComponentRegistry());

    [Fact]
    public void Every_sound_the_game_plays_is_in_content()
    {
        ContentStore store = Store();
        // The pattern is false for null as well, so a missing clip fails with its path in the
        // message.
        foreach (string name in EffectsPlayed)
            Assert.True(store.LoadAsset<AudioClip>("sound/" + name) is { Length: > 0.05f and < 3f }, $"sound/{name}");
        // Equality works both ways, so an effect in content that the list lacks fails too. The
        // order is ordinal, which puts "Win_1" before "hit1".
        Assert.Equal(EffectsPlayed.Order(StringComparer.Ordinal), AudioLibrary.EffectNames(store));
        Assert.Equal(MusicPlayed.Order(StringComparer.Ordinal), AudioLibrary.MusicNames(store));
        foreach (string name in MusicPlayed)
            Assert.True(store.LoadAsset<AudioClip>("music/" + name) is { Length: >= 30f and <= 60f }, $"music/{name} is 30 to 60 s");
    }

    [Fact]
    public void Every_clip_is_audible_below_full_scale_silent_at_its_ends_and_unlike_the_others()
    {
        ContentStore store = Store();
        var seen = new Dictionary<int, string>();
        foreach (string path in EffectsPlayed.Select(n => "sound/" + n).Concat(MusicPlayed.Select(n => "music/" + n)))
        {
            AudioClip clip = store.LoadAsset<AudioClip>(path)!;
            Assert.Empty(ClipQuality.Measure(clip).Problems().Select(p => $"{path} {p}"));
            int hash = 17;
            // Hashes at most the first 44100 samples, so two clips alike for that long count as
            // twins even if they differ later.
            foreach (float s in clip.Samples.Span[..Math.Min(clip.SampleCount, 44100)]) hash = hash * 31 + s.GetHashCode();
            Assert.False(seen.TryGetValue(hash, out string? twin), $"{path} sounds exactly like {twin}");
            seen[hash] = path;
        }
    }

    [Fact]
    public void The_coin_blips_rise_from_the_first_to_the_seventh()
    {
        ContentStore store = Store();
        // Crossings are counted over the whole clip, not per second, so length moves the figure as
        // well as pitch.
        int[] crossings = [.. Enumerable.Range(1, 7).Select(i => SynthesizerTests.ZeroCrossings(store.LoadAsset<AudioClip>($"sound/money_{i}")!.Samples.Span))];
        for (int i = 1; i < 7; i++)
            Assert.True(crossings[i] > crossings[i - 1], $"money_{i + 1} is not higher than money_{i}: {string.Join(", ", crossings)}");
    }

    [Fact]
    public void The_halves_of_the_standard_track_are_one_piece_in_tempo()
    {
        ContentStore store = Store();
        AudioClip first = store.LoadAsset<AudioClip>("music/standart_1")!;
        AudioClip second = store.LoadAsset<AudioClip>("music/standart_2")!;
        // The whole track loads by its own name although the list of music names, checked above,
        // holds just its halves.
        AudioClip whole = store.LoadAsset<AudioClip>("music/standart")!;
        Assert.Equal(first.SampleCount + second.SampleCount, whole.SampleCount);
        Assert.True(first.Samples.Span.SequenceEqual(whole.Samples.Span[..first.SampleCount]));
        Assert.True(second.Samples.Span.SequenceEqual(whole.Samples.Span[first.SampleCount..]));
        // Both halves are whole bars of the same tempo (4 beats at 118 a minute), so one follows the other on the beat.
        double bar = 4 * 60.0 / 118;
        // A bar is about 2.034 s. Three decimals of a bar let a half miss a whole number of bars
        // by about 1 ms.
        foreach (AudioClip half in new[] { first, second })
            Assert.Equal(0, half.Length / bar - Math.Round(half.Length / bar), 3);
    }
}
