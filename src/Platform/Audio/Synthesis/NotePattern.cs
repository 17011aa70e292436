using System.Globalization;

namespace Arcstar.Platform.Audio.Synthesis;

/// <summary>
/// Note patterns, one token per step, separated by spaces: a note name ("C4", "F#3", "Bb2") or a chord ("C4+E4+G4")
/// starts a note, "x" strikes the instrument at its own pitch and "o" does so softly, "_" holds the previous note one
/// step longer, "." is a rest. ":0.6" after a note sets its velocity, "*4" repeats a token, "|" marks bars for the reader.
/// </summary>
internal static class NotePattern
{
    public const float SoftVelocity = 0.45f;

    public enum Kind { Rest, Hold, Note }

    public readonly record struct Token(Kind Kind, float[]? Frequencies, float Velocity);

    /// <summary>A note: its first step, its length in steps, its pitches (null: the instrument's own) and velocity.</summary>
    public readonly record struct Note(int Step, int Length, float[]? Frequencies, float Velocity);

    public static List<Token> Parse(string text, Func<string, Exception> error)
    {
        var tokens = new List<Token>();
        foreach (string word in text.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            if (word == "|") continue;
            string body = word;
            int repeat = 1;
            int star = body.LastIndexOf('*');
            if (star >= 0)
            {
                if (!int.TryParse(body.AsSpan(star + 1), NumberStyles.None, CultureInfo.InvariantCulture, out repeat) || repeat is < 1 or > 4096)
                    throw error($"'{word}': a repeat is '*' and a count from 1 to 4096");
                body = body[..star];
            }
            Token t = ParseToken(body, word, error);
            for (int i = 0; i < repeat; i++) tokens.Add(t);
        }
        return tokens;
    }

    private static Token ParseToken(string body, string word, Func<string, Exception> error)
    {
        if (body == ".") return new Token(Kind.Rest, null, 0);
        if (body == "_") return new Token(Kind.Hold, null, 0);
        float velocity = 1f;
        int colon = body.IndexOf(':', StringComparison.Ordinal);
        if (colon >= 0)
        {
            if (!float.TryParse(body.AsSpan(colon + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out velocity) || velocity is < 0 or > 1)
                throw error($"'{word}': a velocity after ':' is a number from 0 to 1");
            body = body[..colon];
        }
        if (body == "x") return new Token(Kind.Note, null, velocity);
        if (body == "o") return new Token(Kind.Note, null, velocity * SoftVelocity);
        string[] names = body.Split('+');
        var freqs = new float[names.Length];
        for (int i = 0; i < names.Length; i++)
            freqs[i] = Pitch.Parse(names[i]) ?? throw error($"'{word}' is not a note: use a name such as C4, F#3 or Bb2, x, o, _ or .");
        return new Token(Kind.Note, freqs, velocity);
    }

    /// <summary>The notes of a token sequence: each note lasts its own step and the holds after it.</summary>
    public static List<Note> Notes(IReadOnlyList<Token> tokens)
    {
        var notes = new List<Note>();
        int open = -1;
        for (int i = 0; i < tokens.Count; i++)
        {
            Token t = tokens[i];
            if (t.Kind == Kind.Hold && open >= 0)
            {
                notes[open] = notes[open] with { Length = notes[open].Length + 1 };
                continue;
            }
            open = -1;
            if (t.Kind == Kind.Note)
            {
                notes.Add(new Note(i, 1, t.Frequencies, t.Velocity));
                open = notes.Count - 1;
            }
        }
        return notes;
    }
}
