/*
 * Renders an effect recipe to a mono float buffer in two passes. The first asks LayerSeconds for
 * the end of each layer to size the buffer; the second has VoiceRenderer add each note into that
 * buffer, so overlapping layers sum. Normalizing and edge fading run last, because the peak is
 * known only once everything is mixed.
 */
namespace Arcstar.Platform.Audio.Synthesis;

/// <summary>Turns effect recipes into samples.</summary>
internal static class Synthesizer
{
    /// <summary>Silence left after the last layer ends, so that no tail is cut.</summary>
    private const float Tail = 0.01f;

    public static float[] Render(EffectRecipe recipe, int sampleRate)
    {
        float ratio = Pitch.Ratio(recipe.Transpose);
        float seconds = 0;
        foreach (EffectLayer layer in recipe.Layers)
            seconds = MathF.Max(seconds, layer.Start + LayerSeconds(layer));
        // Even a recipe without layers gets a buffer, since the length never falls below one
        // sample.
        var buffer = new float[Math.Max(1, (int)Math.Ceiling((seconds + Tail) * sampleRate))];

        for (int li = 0; li < recipe.Layers.Count; li++)
        {
            EffectLayer layer = recipe.Layers[li];
            Voice v = layer.Voice;
            if (layer.Notes is null)
            {
                VoiceRenderer.Render(v, v.Frequency * ratio, 1f, layer.Length, buffer, Sample(layer.Start, sampleRate), false, Seed(recipe.Seed, li, 0), sampleRate);
                continue;
            }
            for (int ni = 0; ni < layer.Notes.Count; ni++)
            {
                NotePattern.Note note = layer.Notes[ni];
                // Note lengths count in steps: length 2 with a step of 0.1 s and a voice gate of
                // 0.5 holds the gate for 0.1 s.
                float gate = note.Length * layer.Step * v.Gate;
                long at = Sample(layer.Start + note.Step * layer.Step, sampleRate);
                if (note.Frequencies is null)
                    VoiceRenderer.Render(v, v.Frequency * ratio, note.Velocity, gate, buffer, at, false, Seed(recipe.Seed, li, ni), sampleRate);
                else
                    for (int k = 0; k < note.Frequencies.Length; k++)
                        VoiceRenderer.Render(v, note.Frequencies[k] * ratio, note.Velocity, gate, buffer, at, false, Seed(recipe.Seed, li, ni * 8 + k), sampleRate);
            }
        }
        Mastering.Normalize(buffer, recipe.Peak);
        Mastering.FadeEdges(buffer, sampleRate);
        return buffer;
    }

    /// <summary>
    /// Must follow the same gate arithmetic as Render. With wrap off, VoiceRenderer drops whatever
    /// runs past the buffer, so an end computed too early would cut the sound.
    /// </summary>
    private static float LayerSeconds(EffectLayer layer)
    {
        Envelope e = layer.Voice.Envelope;
        if (layer.Notes is null) return e.Duration(e.Gate(layer.Length));
        float end = 0;
        foreach (NotePattern.Note n in layer.Notes)
            end = MathF.Max(end, n.Step * layer.Step + e.Duration(e.Gate(n.Length * layer.Step * layer.Voice.Gate)));
        return end;
    }

    private static long Sample(double seconds, int sampleRate) => (long)Math.Round(seconds * sampleRate);

    /// <summary>A distinct, repeatable noise seed for every note.</summary>
    internal static uint Seed(uint seed, int a, int b)
    {
        uint h = seed * 0x9E3779B1u ^ (uint)a * 0x85EBCA77u ^ (uint)b * 0xC2B2AE3Du;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        // Zero is replaced because a xorshift generator started at zero stays there.
        return h == 0 ? 1u : h;
    }
}
