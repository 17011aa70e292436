/*
 * Turns the JSON of an effect into an EffectRecipe, and supplies the voice reading that songs use
 * for their instruments. ReadEffect either derives the recipe from another effect through the
 * loadLike callback, or reads each layer with ReadLayer, which hands the same JSON object to
 * ReadVoice for the sound fields. Envelope, filter, vibrato and FM settings sit in nested objects,
 * each with its own list of allowed fields. No state is kept between calls.
 */
using System.Text.Json;

namespace Arcstar.Platform.Audio.Synthesis;

/// <summary>Reads effect and song recipes from their JSON; every mistake names the file and the field.</summary>
internal static class RecipeReader
{
    /// <summary>
    /// Must list each field that ReadVoice reads: layers and song instruments are checked against
    /// it, so a field missing here is refused as unknown before ReadVoice sees it.
    /// </summary>
    internal static readonly string[] VoiceFields =
        ["wave", "duty", "unison", "detune", "envelope", "bend", "bendTime", "freq", "freqEnd", "vibrato", "fm", "filter", "drive", "volume", "gate"];

    /// <summary>
    /// Static fields are initialised in textual order, so this has to stay below VoiceFields, which
    /// it copies.
    /// </summary>
    private static readonly string[] LayerFields = [.. VoiceFields, "start", "length", "notes", "step"];

    private const float MaxSeconds = 120f;

    /// <summary>An effect recipe. "like" refers to another effect of the same folder, given by name, played <c>transpose</c> semitones higher.</summary>
    public static EffectRecipe ReadEffect(JsonElement root, string name, string file, Func<string, EffectRecipe> loadLike)
    {
        var f = new JsonFields(root, file, "");
        if (f.Has("like"))
        {
            // Layers and seed come from the other effect, so giving them here is an error.
            f.AllowOnly("like", "transpose", "peak");
            string like = f.RequiredText("like");
            EffectRecipe b = loadLike(like);
            // Transpositions add up along a chain: an effect 2 semitones above one that is itself
            // 3 above its source gets 5. The limit of 48 applies to each link, not to the sum.
            return b with
            {
                Name = name,
                Transpose = b.Transpose + f.Number("transpose", 0, -48, 48),
                Peak = f.Number("peak", b.Peak, 0.01f, 0.99f),
            };
        }
        f.AllowOnly("layers", "peak", "seed");
        var layers = new List<EffectLayer>();
        List<JsonElement> items = f.Array("layers", required: true);
        if (items.Count == 0) throw f.ErrorAt("layers", "needs at least one layer");
        for (int i = 0; i < items.Count; i++)
            layers.Add(ReadLayer(new JsonFields(items[i], file, $"layers[{i}]")));
        return new EffectRecipe(name, layers, f.Number("peak", EffectRecipe.DefaultPeak, 0.01f, 0.99f),
            (uint)f.Integer("seed", 1, 0, int.MaxValue), 0);
    }

    private static EffectLayer ReadLayer(JsonFields f)
    {
        f.AllowOnly(LayerFields);
        Voice v = ReadVoice(f);
        float start = f.Number("start", 0, 0, MaxSeconds);
        string? notes = f.Text("notes");
        if (notes is null)
        {
            if (f.Has("step")) throw f.ErrorAt("step", "is the length of a step of \"notes\"; this layer has none");
            // Without a length the layer lasts until its envelope has decayed; the default
            // envelope gives 0.005 + 0 + 0.2 = 0.205 seconds.
            float length = f.Number("length", v.Envelope.Natural, 0, MaxSeconds);
            return new EffectLayer(v, start, length, null, 0);
        }
        if (f.Has("length")) throw f.ErrorAt("length", "a layer with \"notes\" takes its length from them");
        // The fallback of -1 lies outside the allowed range, so the test below catches only a
        // missing field.
        float step = f.Number("step", -1, 0.001f, 10f);
        if (step < 0) throw f.ErrorAt("step", "is required with \"notes\" (seconds a step)");
        List<NotePattern.Note> list = NotePattern.Notes(NotePattern.Parse(notes, p => f.ErrorAt("notes", p)));
        // A pattern of nothing but rests and holds parses without error yet yields no notes.
        if (list.Count == 0) throw f.ErrorAt("notes", "has no note");
        return new EffectLayer(v, start, 0, list, step);
    }

    /// <summary>The sound of a layer or an instrument.</summary>
    public static Voice ReadVoice(JsonFields f)
    {
        Wave wave = f.Choice("wave", Wave.Sine);
        // Choice alone would quietly give a sine for a missing field; this check makes the field
        // mandatory.
        if (!f.Has("wave")) throw f.ErrorAt("wave", "is required (sine, triangle, square, saw or noise)");
        float freq = Frequency(f, "freq") ?? 440f;
        float bend = f.Number("bend", 0, -96, 96);
        if (Frequency(f, "freqEnd") is { } end)
        {
            if (f.Has("bend")) throw f.ErrorAt("freqEnd", "give either \"freqEnd\" or \"bend\", not both");
            // The end frequency is stored as a distance in semitones: from 440 to 880 Hz is 12 ·
            // log2(2) = 12, and a falling glide comes out negative.
            bend = 12f * MathF.Log2(end / freq);
        }
        var v = new Voice
        {
            Wave = wave,
            Duty = f.Number("duty", 0.5f, 0.05f, 0.95f),
            Unison = f.Integer("unison", 1, 1, 8),
            Detune = f.Number("detune", 0, 0, 100),
            Envelope = ReadEnvelope(f.Object("envelope")),
            Bend = bend,
            BendTime = f.Number("bendTime", 0, 0, MaxSeconds),
            Frequency = freq,
            Drive = f.Number("drive", 0, 0, 20),
            Volume = f.Number("volume", 1, 0, 4),
            Gate = f.Number("gate", 1, 0.01f, 4),
        };
        // An empty object is enough to switch vibrato on, with rate 5 and depth 0.2.
        if (f.Object("vibrato") is { } vib)
        {
            vib.AllowOnly("rate", "depth");
            v = v with { VibratoRate = vib.Number("rate", 5, 0, 50), VibratoDepth = vib.Number("depth", 0.2f, 0, 12) };
        }
        if (f.Object("fm") is { } fm)
        {
            if (wave != Wave.Sine) throw f.ErrorAt("fm", "frequency modulation is for the sine wave");
            fm.AllowOnly("ratio", "index", "indexEnd");
            // Read first because indexEnd falls back to it, which keeps the index constant when no
            // end is given.
            float index = fm.Number("index", 1, 0, 50);
            v = v with { FmRatio = fm.Number("ratio", 2, 0.01f, 32), FmIndex = index, FmIndexEnd = fm.Number("indexEnd", index, 0, 50) };
        }
        if (f.Object("filter") is { } flt)
            v = v with { Filter = ReadFilter(flt) };
        return v;
    }

    /// <summary>
    /// Accepts a note name or a number of hertz, and gives null for a missing field so that callers
    /// can choose their own default. The 1 to 20000 range binds numbers only. Number's fallback is
    /// never used, since the field is known to exist by then.
    /// </summary>
    private static float? Frequency(JsonFields f, string field)
    {
        JsonElement? e = f.Element(field);
        if (e is null) return null;
        if (e.Value.ValueKind == JsonValueKind.String)
            return Pitch.Parse(e.Value.GetString()!) ?? throw f.ErrorAt(field, $"'{e.Value.GetString()}' is not a note name (such as A4, F#3 or Bb2)");
        return f.Number(field, 440, 1, 20000);
    }

    private static Envelope ReadEnvelope(JsonFields? e)
    {
        // Fields left out are filled one by one from Pluck, so an object with only a sustain of
        // 0.5 keeps the attack of 0.005 and the decay of 0.2.
        if (e is not { } f) return Envelope.Pluck;
        f.AllowOnly("attack", "hold", "decay", "sustain", "release");
        Envelope d = Envelope.Pluck;
        return new Envelope(
            f.Number("attack", d.Attack, 0, MaxSeconds),
            f.Number("hold", d.Hold, 0, MaxSeconds),
            f.Number("decay", d.Decay, 0, MaxSeconds),
            f.Number("sustain", d.Sustain, 0, 1),
            f.Number("release", d.Release, 0, MaxSeconds));
    }

    private static FilterSettings ReadFilter(JsonFields f)
    {
        f.AllowOnly("type", "cutoff", "cutoffEnd", "q", "time");
        FilterType type = f.Choice("type", FilterType.Lowpass);
        // Returns before the cutoff is demanded, so a filter of type "none" needs no other field.
        if (type == FilterType.None) return FilterSettings.Off;
        float cutoff = f.Number("cutoff", -1, 10, 22000);
        if (cutoff < 0) throw f.ErrorAt("cutoff", "is required (Hz)");
        // Without cutoffEnd the glide ends where it starts, leaving the cutoff still.
        return new FilterSettings(type, cutoff, f.Number("cutoffEnd", cutoff, 10, 22000), f.Number("q", 0.707f, 0.1f, 20), f.Number("time", 0, 0, MaxSeconds));
    }
}
