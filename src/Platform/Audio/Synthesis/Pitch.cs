namespace Arcstar.Platform.Audio.Synthesis;

/// <summary>Note names ("A4", "F#3", "Bb2") and semitone arithmetic, in equal temperament with A4 at 440 Hz.</summary>
internal static class Pitch
{
    public const float Ln2Over12 = 0.057762265f;

    /// <summary>The frequency of a note name, or null when the text is not one.</summary>
    public static float? Parse(string text)
    {
        if (text.Length < 2) return null;
        int semitone = char.ToUpperInvariant(text[0]) switch
        {
            'C' => 0, 'D' => 2, 'E' => 4, 'F' => 5, 'G' => 7, 'A' => 9, 'B' => 11,
            _ => -1,
        };
        if (semitone < 0 || !char.IsUpper(text[0])) return null;
        int i = 1;
        while (i < text.Length && (text[i] == '#' || text[i] == 'b'))
        {
            semitone += text[i] == '#' ? 1 : -1;
            i++;
        }
        if (!int.TryParse(text.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave is < -1 or > 9)
            return null;
        int midi = 12 * (octave + 1) + semitone;
        return MidiToHz(midi);
    }

    public static float MidiToHz(float midi) => 440f * MathF.Pow(2f, (midi - 69f) / 12f);

    /// <summary>The frequency ratio of a step of <paramref name="semitones"/>.</summary>
    public static float Ratio(float semitones) => MathF.Exp(semitones * Ln2Over12);
}
