/*
 * Builds a SongRecipe from a song's JSON, checking names and lengths on the way. Read takes the
 * grid first, because the bar count fixes how many steps each track must fill, then instruments
 * and patterns, because ReadTrack looks both up by name. ReadTrack joins the patterns a track
 * plays into one token sequence as long as the song and turns it into notes. ReadParts checks that
 * the optional parts split the song without gaps or overlaps.
 */
using System.Globalization;
using System.Text.Json;

namespace Arcstar.Platform.Audio.Synthesis;

/// <summary>Reads a song: tempo and grid, named instruments and patterns, the tracks that play them, and its parts.</summary>
internal static class SongReader
{
    public static SongRecipe Read(JsonElement root, string name, string file)
    {
        var f = new JsonFields(root, file, "");
        f.AllowOnly("tempo", "beatsPerBar", "stepsPerBeat", "bars", "swing", "peak", "seed", "instruments", "patterns", "tracks", "parts");
        // As with bars below, -1 can only come back when the field is missing.
        float tempo = f.Number("tempo", -1, 20, 400);
        if (tempo < 0) throw f.ErrorAt("tempo", "is required (beats a minute)");
        int beatsPerBar = f.Integer("beatsPerBar", 4, 1, 16);
        int stepsPerBeat = f.Integer("stepsPerBeat", 4, 1, 16);
        int bars = f.Integer("bars", -1, 1, 1024);
        if (bars < 0) throw f.ErrorAt("bars", "is required");
        // 16 bars of 4 beats with 4 steps each make 256 steps. The largest values allowed give
        // 262144, far from overflowing an int.
        int totalSteps = bars * beatsPerBar * stepsPerBeat;

        var instruments = new Dictionary<string, Voice>(StringComparer.Ordinal);
        JsonFields inst = f.Object("instruments") ?? throw f.ErrorAt("instruments", "is required");
        // Instruments are read and checked even when no track plays them, and their names are
        // case-sensitive.
        foreach (JsonProperty p in inst.Properties)
        {
            var vf = new JsonFields(p.Value, file, inst.Sub(p.Name));
            vf.AllowOnly(RecipeReader.VoiceFields);
            instruments[p.Name] = RecipeReader.ReadVoice(vf);
        }

        var patterns = new Dictionary<string, List<NotePattern.Token>>(StringComparer.Ordinal);
        JsonFields pats = f.Object("patterns") ?? throw f.ErrorAt("patterns", "is required");
        foreach (JsonProperty p in pats.Properties)
        {
            string field = p.Name;
            if (p.Value.ValueKind != JsonValueKind.String)
                throw pats.ErrorAt(field, $"expected the pattern as a string, found {JsonFields.Describe(p.Value)}");
            // The callback puts the pattern's own path in front of a problem found by the parser.
            patterns[p.Name] = NotePattern.Parse(p.Value.GetString()!, problem => pats.ErrorAt(field, problem));
        }

        var tracks = new List<SongTrack>();
        List<JsonElement> items = f.Array("tracks", required: true);
        for (int i = 0; i < items.Count; i++)
            tracks.Add(ReadTrack(new JsonFields(items[i], file, $"tracks[{i}]"), instruments, patterns, totalSteps));

        var song = new SongRecipe(name, tempo, beatsPerBar, stepsPerBeat, bars, f.Number("swing", 0, 0, 0.75f),
            f.Number("peak", SongRecipe.DefaultPeak, 0.01f, 0.99f), (uint)f.Integer("seed", 1, 0, int.MaxValue), tracks, ReadParts(f, bars));
        return song;
    }

    /// <summary>The names of a song's parts, without reading the rest of it.</summary>
    public static IEnumerable<string> PartNames(JsonElement root, string file)
    {
        var f = new JsonFields(root, file, "");
        // Names come in file order, and their bar ranges are not checked here. The list is filled
        // at once, so nothing reads the JSON after the return.
        return f.Object("parts") is { } parts ? parts.Properties.Select(p => p.Name).ToList() : [];
    }

    private static SongTrack ReadTrack(JsonFields f, Dictionary<string, Voice> instruments, Dictionary<string, List<NotePattern.Token>> patterns, int totalSteps)
    {
        f.AllowOnly("instrument", "volume", "play", "echo");
        string name = f.RequiredText("instrument");
        Voice voice = instruments.GetValueOrDefault(name) ?? throw f.ErrorAt("instrument", $"no instrument '{name}' in \"instruments\"");
        var sequence = new List<NotePattern.Token>();
        List<JsonElement> play = f.Array("play", required: true);
        for (int i = 0; i < play.Count; i++)
        {
            string field = $"play[{i}]";
            if (play[i].ValueKind != JsonValueKind.String)
                throw f.ErrorAt(field, $"expected a pattern name, found {JsonFields.Describe(play[i])}");
            string entry = play[i].GetString()!;
            int times = 1;
            // "riff*2" plays the pattern "riff" twice. The name is everything before the last
            // star, spaces included, so "riff *2" looks for a name ending in a space.
            int star = entry.LastIndexOf('*');
            if (star >= 0)
            {
                if (!int.TryParse(entry.AsSpan(star + 1), NumberStyles.None, CultureInfo.InvariantCulture, out times) || times is < 1 or > 1024)
                    throw f.ErrorAt(field, $"'{entry}': a repeat is '*' and a count from 1 to 1024");
                entry = entry[..star];
            }
            List<NotePattern.Token> pattern = patterns.GetValueOrDefault(entry) ?? throw f.ErrorAt(field, $"no pattern '{entry}' in \"patterns\"");
            for (int k = 0; k < times; k++) sequence.AddRange(pattern);
        }
        if (sequence.Count == 0) throw f.ErrorAt("play", "plays no steps");
        // Too long a sequence is an error rather than cut, while a shorter one is repeated below.
        if (sequence.Count > totalSteps)
            throw f.ErrorAt("play", $"plays {sequence.Count} steps but the song has {totalSteps}");

        // A shorter sequence repeats until the song ends.
        var full = new List<NotePattern.Token>(totalSteps);
        // The last repeat is cut to fit: 100 steps in a song of 256 are laid down as 100, 100 and
        // 56.
        while (full.Count < totalSteps)
            full.AddRange(sequence.Take(totalSteps - full.Count));

        SongEcho? echo = null;
        if (f.Object("echo") is { } e)
        {
            e.AllowOnly("beats", "feedback", "mix");
            // Feedback stops at 0.9, so each echo is quieter than the one before. The delay is in
            // beats and follows the tempo: 0.75 beats at 120 a minute are 0.375 seconds.
            echo = new SongEcho(e.Number("beats", 0.75f, 0.01f, 16), e.Number("feedback", 0.35f, 0, 0.9f), e.Number("mix", 0.35f, 0, 1));
        }
        // Notes are made from the joined sequence, not pattern by pattern, so a "_" opening one
        // pattern lengthens the note that ended the previous one.
        return new SongTrack(name, voice, f.Number("volume", 1, 0, 4), NotePattern.Notes(full), echo);
    }

    private static List<SongPart> ReadParts(JsonFields f, int bars)
    {
        var parts = new List<SongPart>();
        // With no parts the list stays empty, and the sequencer then fades the song as a whole.
        if (f.Object("parts") is not { } pf) return parts;
        foreach (JsonProperty p in pf.Properties)
        {
            // The kind is tested first because the length and the elements can be asked only of an
            // array.
            if (p.Value.ValueKind != JsonValueKind.Array || p.Value.GetArrayLength() != 2 ||
                !p.Value[0].TryGetInt32(out int from) || !p.Value[1].TryGetInt32(out int to))
                throw pf.ErrorAt(p.Name, "expected [first bar, end bar], such as [0, 16]");
            // The end bar is exclusive, so it may equal the bar count, and a part holds at least
            // one bar.
            if (from < 0 || to > bars || to <= from)
                throw pf.ErrorAt(p.Name, $"[{from}, {to}] is not a range of bars within 0 to {bars}");
            parts.Add(new SongPart(p.Name, from, to));
        }
        // Parts share the song's samples and each fades at its own ends, so they must tile it exactly.
        parts.Sort((a, b) => a.FirstBar.CompareTo(b.FirstBar));
        // Holds the bar where the next part has to start. For 32 bars, [0, 16] and [16, 32] move
        // it from 0 to 16 to 32; a start above it is a gap, one below it an overlap.
        int expected = 0;
        foreach (SongPart part in parts)
        {
            if (part.FirstBar != expected)
                throw f.ErrorAt("parts", $"the parts must follow one another and cover all {bars} bars (part '{part.Name}' starts at bar {part.FirstBar}, expected {expected})");
            expected = part.EndBar;
        }
        // An empty "parts" object passes and means the same as none.
        if (parts.Count > 0 && expected != bars)
            throw f.ErrorAt("parts", $"the parts must cover all {bars} bars (they end at bar {expected})");
        return parts;
    }
}
