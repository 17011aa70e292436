/*
 * Renders effect recipes written as JSON and checks the samples by measurement, along with the
 * note and pitch parsers and the errors for broken recipes. Tests of sound alone go through
 * Render, which reads and synthesizes without any content store. Tests of file names, of "like"
 * references and of rendering ahead write recipes into a temporary folder and load them through an
 * engine. ZeroCrossings and Rms stand in for pitch and loudness.
 */
using System.Text.Json;
using Arcstar.Platform.Audio;
using Arcstar.Platform.Audio.Synthesis;
using Arcstar.Platform.Content;

namespace Arcstar.Platform.Tests.Audio;

public class SynthesizerTests
{
    /// <summary>
    /// The last argument to the reader throws, so a recipe rendered here must be complete in itself
    /// and not need another one looked up.
    /// </summary>
    private static float[] Render(string json, string name = "test")
    {
        using JsonDocument doc = JsonDocument.Parse(json);
        EffectRecipe recipe = RecipeReader.ReadEffect(doc.RootElement, name, name + ".json", _ => throw new InvalidOperationException());
        return Synthesizer.Render(recipe, AudioClip.DefaultSampleRate);
    }

    /// <summary>
    /// Pairs a description, shown when an assertion fails, with a recipe that pushes the
    /// synthesizer towards the ends of its ranges, where overflow, NaN or clipping would be
    /// likeliest.
    /// </summary>
    public static TheoryData<string, string> Recipes => new()
    {
        {
            "every wave, from a pure tone to noise",
            """
                { "layers": [ { "wave": "sine", "freq": "A4" }, { "wave": "triangle", "freq": 100 }, { "wave": "square", "duty": 0.05, "freq": 3000 },
                { "wave": "saw", "freq": 9000 }, { "wave": "noise" } ] }
            """
        },
        {
            "filters at full resonance swept across the whole range",
            """
                { "peak": 0.9, "layers": [
                { "wave": "saw", "freq": 55, "length": 0.5, "filter": { "type": "lowpass", "cutoff": 20, "cutoffEnd": 22000, "q": 20 } },
                { "wave": "noise", "filter": { "type": "bandpass", "cutoff": 21000, "cutoffEnd": 10, "q": 20 } },
                { "wave": "square", "freq": 20000, "filter": { "type": "highpass", "cutoff": 22000, "q": 20 } } ] }
            """
        },
        {
            "the loudest settings: full drive, eight detuned copies, four times the volume",
            """
                { "layers": [ { "wave": "saw", "unison": 8, "detune": 100, "drive": 20, "volume": 4, "envelope": { "attack": 0, "decay": 0.3, "sustain": 1, "release": 0 } },
                { "wave": "square", "unison": 8, "detune": 100, "drive": 20, "volume": 4, "start": 0.1 } ] }
            """
        },
        {
            "deep frequency modulation and a bend past the top of hearing",
            """
                { "layers": [ { "wave": "sine", "freq": 20, "bend": 96, "fm": { "ratio": 32, "index": 50, "indexEnd": 0 } },
                { "wave": "sine", "freq": 20000, "bend": -96, "vibrato": { "rate": 50, "depth": 12 } } ] }
            """
        },
        {
            "chords, holds, rests, soft hits and repeats in a pattern",
            """
                { "layers": [ { "wave": "triangle", "freq": 300, "notes": "C4+E4+G4+C5 _ _ . x o:0.2 Bb2*3 | F#6:0.5", "step": 0.02,
                "envelope": { "attack": 0.001, "decay": 0.02, "sustain": 0.5, "release": 0.05 } } ] }
            """
        },
        {
            "a silent layer beside an audible one, and a layer starting late",
            """{ "peak": 0.3, "layers": [ { "wave": "noise", "volume": 0 }, { "wave": "sine", "start": 1.5, "envelope": { "decay": 0.01 } } ] }"""
        },
    };

    [Theory]
    [MemberData(nameof(Recipes))]
    public void Output_stays_finite_within_its_peak_and_starts_and_ends_silent(string because, string json)
    {
        float[] s = Render(json);
        // The target is read from the recipe's own JSON, or is the default when the recipe gives
        // none, so rows need not repeat it.
        float peak = JsonDocument.Parse(json).RootElement.TryGetProperty("peak", out JsonElement p) ? p.GetSingle() : EffectRecipe.DefaultPeak;
        ClipQuality q = ClipQuality.Measure(s);
        Assert.True(q.Finite, because);
        // The peak may pass its target by float rounding alone and must reach at least half of it.
        // For a target of 0.9 that means from 0.45 to 0.90001.
        Assert.True(q.Peak <= peak + 1e-5f && q.Peak >= 0.5f * peak, $"{because}: peak {q.Peak} for a target of {peak}");
        Assert.True(q.Rms > 0.001f, $"{because}: rms {q.Rms}");
        // The first and last samples are exactly zero, so a clip starts and stops without a click.
        Assert.Equal(0f, s[0]);
        Assert.Equal(0f, s[^1]);
        Assert.Empty(q.Problems());
    }

    [Fact]
    public void The_same_recipe_gives_the_same_samples_and_the_seed_changes_the_noise()
    {
        const string noise = """{ "seed": 5, "layers": [ { "wave": "noise", "filter": { "type": "lowpass", "cutoff": 3000, "cutoffEnd": 300 } } ] }""";
        // Two separate renders are compared sample by sample, which holds only while the noise
        // depends on nothing but the recipe.
        Assert.Equal(Render(noise), Render(noise));
        Assert.NotEqual(Render(noise), Render(noise.Replace("\"seed\": 5", "\"seed\": 6", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_envelope_and_a_length_set_how_long_the_sound_lasts()
    {
        // With neither a length nor a sustain, the sound lasts for attack, decay and release: 0.01
        // + 0.2 + 0.05 = 0.26 s. The held one has its gate open for 1 s and then releases for 0.5
        // s. The checks below allow a further 0.01 s at the end of both.
        float[] pluck = Render("""{ "layers": [ { "wave": "sine", "envelope": { "attack": 0.01, "decay": 0.2, "release": 0.05 } } ] }""");
        float[] held = Render("""{ "layers": [ { "wave": "sine", "length": 1, "envelope": { "attack": 0.01, "sustain": 0.5, "release": 0.5 } } ] }""");
        Assert.Equal(0.26 + 0.01, pluck.Length / 44100.0, 2);
        Assert.Equal(1.5 + 0.01, held.Length / 44100.0, 2);
        // Sustained at half level while the gate is open: the second half-second as loud as the first after the decay.
        Assert.Equal(Rms(held, 0.3, 0.6), Rms(held, 0.6, 0.9), 2);
        // Release runs from 1 s to 1.5 s, so this window lies near its end, where the level must
        // be under a quarter of the sustained one.
        Assert.True(Rms(held, 1.3, 1.45) < Rms(held, 0.6, 0.9) / 4);
    }

    [Fact]
    public void Note_patterns_read_holds_chords_velocities_and_repeats()
    {
        // The steps run C4 0, holds 1 and 2, rest 3, chord 4, x 5 and 6, o 7, hold 8, Bb2 9. The
        // bar line takes no step, and the hold after it lengthens the o to 2 steps across the bar.
        List<NotePattern.Note> notes = NotePattern.Notes(NotePattern.Parse("C4 _ _ . E4+G4:0.5 x*2 o | _ Bb2", p => new FormatException(p)));
        Assert.Equal([0, 4, 5, 6, 7, 9], notes.Select(n => n.Step));
        Assert.Equal([3, 1, 1, 1, 2, 1], notes.Select(n => n.Length));
        Assert.Equal([1f, 0.5f, 1f, 1f, NotePattern.SoftVelocity, 1f], notes.Select(n => n.Velocity));
        Assert.Equal(261.63f, notes[0].Frequencies![0], 2);
        Assert.Equal([329.63f, 392.00f], notes[1].Frequencies!.Select(f => MathF.Round(f, 2)));
        // An x carries no pitch of its own, which shows as null and not as an empty list.
        Assert.Null(notes[2].Frequencies);
        Assert.Equal(116.54f, notes[5].Frequencies![0], 2);
        // Pitches are tuned to A4 at 440 Hz. Letters must be capitals from A to G, and anything
        // else gives null, leaving the caller to report it.
        Assert.Equal(440f, Pitch.Parse("A4"));
        Assert.Equal(185.00f, Pitch.Parse("F#3")!.Value, 2);
        Assert.Null(Pitch.Parse("H4"));
        Assert.Null(Pitch.Parse("a4"));
    }

    /// <summary>
    /// Each row holds a broken recipe, text that must name the place and text that must name the
    /// problem. In the "loop_b" row the blamed file is not the one being loaded, so its second
    /// column is a file name.
    /// </summary>
    public static TheoryData<string, string, string> BrokenEffects => new()
    {
        { """{ "layers": [ { "wave": "sin" } ] }""", "layers[0].wave", "unknown value 'sin'" },
        { """{ "layers": [] }""", "layers", "at least one layer" },
        { """{ "layers": [ { "freq": 100 } ] }""", "layers[0].wave", "is required" },
        { """{ "layers": [ { "wave": "sine", "freq": "H4" } ] }""", "layers[0].freq", "'H4' is not a note name" },
        { """{ "layers": [ { "wave": "sine", "envelope": { "atack": 0.1 } } ] }""", "layers[0].envelope.atack", "unknown field" },
        { """{ "layers": [ { "wave": "noise", "notes": "x y", "step": 0.1 } ] }""", "layers[0].notes", "'y' is not a note" },
        { """{ "layers": [ { "wave": "sine", "notes": "C4" } ] }""", "layers[0].step", "is required" },
        { """{ "layers": [ { "wave": "square", "fm": { "ratio": 2 } } ] }""", "layers[0].fm", "for the sine wave" },
        { """{ "peak": 2, "layers": [ { "wave": "sine" } ] }""", "peak", "out of range" },
        { """{ "layers": [ { "wave": "sine", "filter": { "type": "lowpass" } } ] }""", "layers[0].filter.cutoff", "is required" },
        { """{ "like": "ghost" }""", "like", "no effect 'ghost'" },
        { """{ "like": "loop_b" }""", "loop_b.json", "leads back to 'loop_b'" },
        { """{ "like": "money", "pitch": 2 }""", "pitch", "unknown field" },
        { """{ "layers": [ { "wave": "sine" } ], """, "bad.json", "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(BrokenEffects))]
    public void A_broken_effect_recipe_names_its_file_and_field(string json, string field, string problem)
    {
        // The extra recipes give the "like" rows something to find: two that refer to each other,
        // and a sound one, so that the row with "pitch" fails on the field and not on a missing
        // base.
        using var c = new ContentFixture()
            .With("sound/bad", json)
            .With("sound/loop_a", """{ "like": "loop_b" }""")
            .With("sound/loop_b", """{ "like": "loop_a" }""")
            .With("sound/money", """{ "layers": [ { "wave": "sine" } ] }""");
        using var t = new TestEngine(c.Root);
        var e = Assert.Throws<ContentException>(() => t.Engine.Content.LoadAsset<AudioClip>("sound/bad"));
        // Checks just the folder, because in the loop the message names another file than
        // "sound/bad".
        Assert.Contains("sound/", e.Message);
        Assert.Contains(field, e.Message);
        Assert.Contains(problem, e.Message);
    }

    /// <summary>
    /// The engine's warm-ups render every effect on a worker: loading one in play then synthesizes nothing (its
    /// samples are the same as rendered at the load), and a broken recipe still fails at its load, naming its file.
    /// </summary>
    [Fact]
    public async Task Effects_rendered_ahead_load_without_synthesis_and_a_broken_one_still_fails_at_its_load()
    {
        const string tone = """{ "layers": [ { "wave": "sine", "freq": 440, "length": 1, "envelope": { "attack": 0.01, "sustain": 1, "release": 0.01 } } ] }""";
        using var c = new ContentFixture().With("sound/tone", tone).With("sound/bad", """{ "layers": [ { "wave": "nope" } ] }""");
        using var ahead = new TestEngine(c.Root);
        using var onDemand = new TestEngine(c.Root);
        // The broken recipe is among those rendered ahead and must not make this task fail. The
        // time limit turns a hang into a failure.
        await AudioLibrary.PrepareEffects(ahead.Engine.Content).WaitAsync(TimeSpan.FromMinutes(1));

        // Counts allocations of this thread alone, so no await may come between the two readings
        // and work done on other threads is left out.
        long before = GC.GetAllocatedBytesForCurrentThread();
        AudioClip prepared = ahead.Engine.Content.LoadAsset<AudioClip>("sound/tone")!;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The tone is about 45,000 samples long and a float takes 4 bytes, so rendering it here
        // would allocate some 180,000 bytes, well over the limit of one byte a sample.
        Assert.True(allocated < prepared.SampleCount, $"{allocated} bytes allocated loading a clip of {prepared.SampleCount} samples");
        Assert.Equal(onDemand.Engine.Content.LoadAsset<AudioClip>("sound/tone")!.Samples.ToArray(), prepared.Samples.ToArray());
        var e = Assert.Throws<ContentException>(() => ahead.Engine.Content.LoadAsset<AudioClip>("sound/bad"));
        Assert.Contains("sound/bad.json", e.Message);
    }

    [Fact]
    public void A_like_recipe_is_its_base_moved_by_semitones()
    {
        using var c = new ContentFixture()
            .With("sound/low", """{ "layers": [ { "wave": "sine", "freq": 440, "length": 0.5, "envelope": { "attack": 0.01, "sustain": 1, "release": 0.01 } } ] }""")
            .With("sound/high", """{ "like": "low", "transpose": 12, "peak": 0.4 }""");
        using var t = new TestEngine(c.Root);
        AudioClip low = t.Engine.Content.LoadAsset<AudioClip>("sound/low")!;
        AudioClip high = t.Engine.Content.LoadAsset<AudioClip>("sound/high")!;
        // Transposing changes the frequency and leaves the timing alone, so the lengths stay equal
        // and the crossings can be compared directly: 12 semitones double 440 Hz to 880 Hz.
        Assert.Equal(low.SampleCount, high.SampleCount);
        Assert.Equal(2.0, (double)ZeroCrossings(high.Samples.Span) / ZeroCrossings(low.Samples.Span), 2);
        Assert.Equal(0.4f, ClipQuality.Measure(high).Peak, 3);
        // A missing sound gives null, not an exception, and so does the name of an existing sound
        // under another folder.
        Assert.Null(t.Engine.Content.LoadAsset<AudioClip>("sound/none"));
        Assert.Null(t.Engine.Content.LoadAsset<AudioClip>("mesh/low"));
    }

    /// <summary>
    /// Counts changes of sign, about two for each cycle of a pure tone. Zero counts as positive, so
    /// 0, 1, -1, 0 has two crossings. Spans of no samples or one give 0.
    /// </summary>
    internal static int ZeroCrossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++)
            if ((s[i - 1] < 0) != (s[i] < 0)) n++;
        return n;
    }

    /// <summary>
    /// Root mean square between two times in seconds; 0.5 to 1 takes samples 22050 to 44099. The
    /// sum is kept as a double so that many small squares are not lost.
    /// </summary>
    private static double Rms(float[] s, double from, double to)
    {
        int a = (int)(from * 44100), b = (int)(to * 44100);
        double sum = 0;
        for (int i = a; i < b; i++) sum += s[i] * s[i];
        return Math.Sqrt(sum / (b - a));
    }
}
