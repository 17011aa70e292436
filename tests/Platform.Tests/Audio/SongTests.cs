/*
 * Renders small songs written as JSON and checks timing, looping, echo, sharing of samples and
 * error messages. A test writes its song into a temporary content folder, opens an engine on it
 * and loads clips either by the song's file name, for the whole, or by a name under "parts", for a
 * range of bars. Rendering is put off until samples are needed, so reading a clip's samples is
 * what sets it going in tests that have no device. Loudness over a stretch of seconds, from Rms,
 * stands in for listening.
 */
using System.Runtime.InteropServices;
using System.Text.Json;
using Arcstar.Platform.Audio;
using Arcstar.Platform.Audio.Synthesis;
using Arcstar.Platform.Content;

namespace Arcstar.Platform.Tests.Audio;

public class SongTests
{
    // Two bars of 2 s at 120 beats a minute, cut into two one-bar parts. Bar 1 is empty; in bar 2 a tone is held and a
    // bell strikes on the very last step, so that its long ring runs past the end of the song.
    private const string TwoBars = """
        {
          "tempo": 120, "bars": 2, "seed": 3,
          "parts": { "first": [0, 1], "second": [1, 2] },
          "instruments": {
            "tone": { "wave": "triangle", "gate": 0.94, "envelope": { "attack": 0.01, "sustain": 1, "release": 0.05 } },
            "bell": { "wave": "sine", "envelope": { "attack": 0.001, "decay": 1.5, "release": 0.1 } }
          },
          "patterns": { "held": ".*16 | A3 _*13 . .", "late": ".*16 | .*15 C5" },
          "tracks": [ { "instrument": "tone", "play": ["held"] }, { "instrument": "bell", "play": ["late"] } ]
        }
        """;

    /// <summary>
    /// Turns a null from the content store into an exception that names the path, so callers can
    /// use the clip without checking.
    /// </summary>
    private static AudioClip Load(TestEngine t, string path) => t.Engine.Content.LoadAsset<AudioClip>(path) ?? throw new InvalidOperationException(path);

    /// <summary>
    /// Root mean square of the samples between two times in seconds, at 44100 samples a second,
    /// with the end left out. The range must lie inside the clip, or the indexer throws, and must
    /// hold at least one sample, or the result is NaN.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s, double from, double to)
    {
        int a = (int)(from * 44100), b = (int)(to * 44100);
        double sum = 0;
        for (int i = a; i < b; i++) sum += s[i] * s[i];
        return Math.Sqrt(sum / (b - a));
    }

    [Fact]
    public void Parts_are_consecutive_bars_of_one_render_and_tails_carry_round_the_loop()
    {
        using var c = new ContentFixture().With("music/duet", TwoBars);
        using var t = new TestEngine(c.Root);
        AudioClip first = Load(t, "music/first");
        AudioClip second = Load(t, "music/second");
        AudioClip whole = Load(t, "music/duet");
        Assert.Equal(2f, first.Length, 4);
        Assert.Equal(2f, second.Length, 4);
        Assert.Equal(4f, whole.Length, 4);
        // The parts are listed as music, but the song they are cut from is not, although it loads
        // by name.
        Assert.Equal(["first", "second"], AudioLibrary.MusicNames(t.Engine.Content));

        ReadOnlySpan<float> a = first.Samples.Span, b = second.Samples.Span, all = whole.Samples.Span;
        Assert.True(a.SequenceEqual(all[..a.Length]) && b.SequenceEqual(all[a.Length..]));
        // The bell struck at the end of the second part rings on at the start of the first, where nothing else plays.
        Assert.True(Rms(a, 0.01, 0.3) > 0.05, "the bell's ring wraps round to the start");
        // The bell strikes on step 31 of 32, at 3.875 s, and its envelope lasts about 1.6 s. It
        // ends near 5.48 s, which is 1.48 s after wrapping round the 4 s loop, so silence is due
        // by 1.7 s.
        Assert.True(Rms(a, 1.7, 1.99) < 1e-4, "nothing but the bell's ring sounds in the first part");
        // The held note takes 14 steps of 0.125 s from the start of this part, 1.75 s in all, so
        // the window lies well inside it.
        Assert.True(Rms(b, 0.1, 1.5) > 0.05, "the tone sounds in the second part");
        foreach (AudioClip clip in new[] { first, second })
            Assert.Empty(ClipQuality.Measure(clip).Problems());
    }

    [Fact]
    public void A_song_knows_its_length_at_once_and_is_rendered_once_for_every_engine()
    {
        // Both engines open the same folder, so whatever they share comes from outside either
        // engine.
        using var c = new ContentFixture().With("music/duet", TwoBars.Replace("\"seed\": 3", "\"seed\": 4", StringComparison.Ordinal));
        using var t1 = new TestEngine(c.Root);
        using var t2 = new TestEngine(c.Root);
        AudioClip one = Load(t1, "music/second");
        AudioClip two = Load(t2, "music/second");
        // Each engine has its own clip object; what they share is the sample memory below.
        Assert.NotSame(one, two);
        Assert.Equal(2f, one.Length, 4);
        // Kept once, as 16-bit samples.
        Assert.True(MemoryMarshal.TryGetArray(one.Pcm16!.Value, out ArraySegment<short> x));
        Assert.True(MemoryMarshal.TryGetArray(two.Pcm16!.Value, out ArraySegment<short> y));
        // Compares array references, because two separate renders of one song would have equal
        // contents and hide the second render.
        Assert.Same(x.Array, y.Array);
        Assert.Equal(x.Offset, y.Offset);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_song_is_rendered_only_once_a_device_wants_its_samples_or_a_clip_is_prepared(bool withDevice)
    {
        using var c = new ContentFixture().With("music/duet", TwoBars.Replace("\"seed\": 3", "\"seed\": 6", StringComparison.Ordinal));
        using var t = new TestEngine(c.Root);
        // Without a device the source still plays, but nothing asks for samples, so the song must
        // stay unrendered.
        RecordingOutput? device = withDevice ? RecordingOutput.AttachTo(t) : null;
        AudioClip first = Load(t, "music/first"), second = Load(t, "music/second");
        AudioSource radio = t.Create("radio").AddComponent<AudioSource>();
        radio.Clip = second;
        radio.Play();
        t.Step(3);
        Assert.Equal(withDevice, second.IsStarted);
        Assert.False(first.IsStarted, "a part nothing plays is not asked for");
        if (device is not null)
        {
            // Rendering goes on while the game steps, so the test waits up to 20 s for it and then
            // steps once more to let the device take the finished samples.
            Assert.True(SpinWait.SpinUntil(() => second.IsReady, 20000), "the song was never rendered");
            t.Step();
            // The second part opens on a held tone: once rendered, the device hears it from where the source is.
            Assert.Contains(device.Last, v => Math.Abs(v) > 0.01f);
        }

        // Preparing a clip starts its render with or without a device, and the samples read
        // straight afterwards are complete.
        first.Prepare();
        Assert.True(first.IsStarted);
        Assert.Equal(first.SampleCount, first.Pcm16!.Value.Length);
    }

    // One bar of 2 s, 16 steps of 0.125 s; a short tick on the last step echoed every quarter of a second, at half the level each time.
    private const string EchoedTick = """
        {
          "tempo": 120, "bars": 1, "seed": 5,
          "instruments": { "tick": { "wave": "sine", "envelope": { "attack": 0.001, "decay": 0.04, "release": 0.01 } } },
          "patterns": { "last": ".*15 C5" },
          "tracks": [ { "instrument": "tick", "play": ["last"], "echo": { "beats": 0.5, "feedback": 0.5, "mix": 0.8 } } ]
        }
        """;

    /// <summary>
    /// Half a beat at 120 beats a minute is 0.25 s. A tick on step 15 sounds at 1.875 s and its
    /// first repeat falls at 2.125 s, which is 0.125 s into the next round of the 2 s loop. A tick
    /// on step 1 sounds at 0.125 s and repeats at 0.375 s with no wrap.
    /// </summary>
    [Theory]
    [InlineData(".*15 C5", 1.875, 0.125)]     // the repeats wrap round to the start of the loop
    [InlineData(". C5 .*14", 0.125, 0.375)]    // the repeats follow within the loop
    public void An_echo_repeats_a_delay_apart_each_fainter_by_the_feedback_and_wraps_round_the_loop(string pattern, double tick, double firstRepeat)
    {
        using var c = new ContentFixture().With("music/tick", EchoedTick.Replace(".*15 C5", pattern, StringComparison.Ordinal));
        using var t = new TestEngine(c.Root);
        ReadOnlySpan<float> s = Load(t, "music/tick").Samples.Span;
        // The tick's envelope lasts about 0.051 s, so windows of 0.05 s take in nearly the whole
        // of the tick and of each repeat.
        double dry = Rms(s, tick, tick + 0.05), first = Rms(s, firstRepeat, firstRepeat + 0.05), second = Rms(s, firstRepeat + 0.25, firstRepeat + 0.3);
        // The first repeat is set by the mix of 0.8 and the next one by the feedback of 0.5, hence
        // two different ratios.
        Assert.Equal(0.8, first / dry, 0.04);
        Assert.Equal(0.5, second / first, 0.025);
        // The window opens after the first repeat has died away and closes before the second,
        // which comes 0.25 s after the first.
        Assert.True(Rms(s, firstRepeat + 0.08, firstRepeat + 0.22) < dry * 0.05, "silence between the repeats");
    }

    [Fact]
    public void Songs_rendered_one_after_another_are_kept_as_16_bit_samples_of_their_own_render()
    {
        using var c = new ContentFixture().With("music/tick", EchoedTick).With("music/duet", TwoBars.Replace("\"seed\": 3", "\"seed\": 6", StringComparison.Ordinal));
        using var t = new TestEngine(c.Root);
        // The long song first, so that the short one is made in work buffers that still hold the long one's samples.
        AudioClip duet = Load(t, "music/duet"), tick = Load(t, "music/tick");
        foreach ((AudioClip clip, string json) in new[] { (duet, TwoBars.Replace("\"seed\": 3", "\"seed\": 6", StringComparison.Ordinal)), (tick, EchoedTick) })
        {
            using JsonDocument doc = JsonDocument.Parse(json);
            // Renders the same JSON directly, past the content store, and converts it to 16 bits.
            // The comparison is exact, so a single sample left over from another song would fail
            // it.
            float[] alone = Sequencer.Render(SongReader.Read(doc.RootElement, clip.Name, clip.Name), AudioClip.DefaultSampleRate);
            short[] expected = [.. alone.Select(WavFile.ToPcm)];
            Assert.True(clip.Pcm16!.Value.Span.SequenceEqual(expected), $"{clip.Name} differs from a render of its own");
        }
    }

    /// <summary>
    /// Each row is a song with one thing broken, the path of the field to be blamed and part of the
    /// message. Replace returns its input unchanged when the text is not found, so a row whose
    /// search text no longer matches TwoBars fails for want of an exception. In the fourth row
    /// "late*2" plays 32 steps twice, 64 in all, against 2 bars of 16.
    /// </summary>
    public static TheoryData<string, string, string> BrokenSongs => new()
    {
        { TwoBars.Replace("\"tempo\": 120, ", "", StringComparison.Ordinal), "tempo", "is required" },
        { TwoBars.Replace("\"instrument\": \"bell\"", "\"instrument\": \"gong\"", StringComparison.Ordinal), "tracks[1].instrument", "no instrument 'gong'" },
        { TwoBars.Replace("\"play\": [\"late\"]", "\"play\": [\"later\"]", StringComparison.Ordinal), "tracks[1].play[0]", "no pattern 'later'" },
        { TwoBars.Replace("\"play\": [\"late\"]", "\"play\": [\"late*2\"]", StringComparison.Ordinal), "tracks[1].play", "plays 64 steps but the song has 32" },
        { TwoBars.Replace("\"second\": [1, 2]", "\"second\": [0, 2]", StringComparison.Ordinal), "parts", "must follow one another" },
        { TwoBars.Replace("\"second\": [1, 2]", "\"second\": [1, 3]", StringComparison.Ordinal), "parts.second", "not a range of bars" },
        { TwoBars.Replace("\"late\": \".*16 | .*15 C5\"", "\"late\": \".*16 | .*15 C55\"", StringComparison.Ordinal), "patterns.late", "'C55' is not a note" },
        { TwoBars.Replace("\"gate\": 0.94,", "\"gate\": 0.94, \"colour\": 1,", StringComparison.Ordinal), "instruments.tone.colour", "unknown field" },
    };

    [Theory]
    [MemberData(nameof(BrokenSongs))]
    public void A_broken_song_names_its_file_and_field(string json, string field, string problem)
    {
        using var c = new ContentFixture().With("music/duet", json);
        using var t = new TestEngine(c.Root);
        // The song is read and checked at the load, so errors appear here although no samples are
        // asked for.
        var e = Assert.Throws<ContentException>(() => t.Engine.Content.LoadAsset<AudioClip>("music/duet"));
        Assert.Contains("music/duet.json: " + field, e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void Two_songs_may_not_give_a_clip_the_same_name()
    {
        // The second song's parts are renamed, so the one clash left is between its file name and
        // the part "first" of the duet. Loading the duet is enough to report it.
        using var c = new ContentFixture().With("music/duet", TwoBars).With("music/first", TwoBars.Replace("\"first\"", "\"third\"", StringComparison.Ordinal).Replace("\"second\"", "\"fourth\"", StringComparison.Ordinal));
        using var t = new TestEngine(c.Root);
        var e = Assert.Throws<ContentException>(() => t.Engine.Content.LoadAsset<AudioClip>("music/duet"));
        Assert.Contains("'first'", e.Message);
    }
}
