namespace Arcstar.Platform.Audio.Synthesis;

/// <summary>
/// How one note sounds: the oscillator (with detuned copies for a fuller tone), its envelope, a pitch bend in
/// semitones, vibrato, a filter and a soft drive. Effects use it for their layers, songs for their instruments.
/// </summary>
internal sealed record Voice
{
    public Wave Wave { get; init; } = Wave.Sine;

    /// <summary>Share of each cycle a square wave spends high.</summary>
    public float Duty { get; init; } = 0.5f;

    public int Unison { get; init; } = 1;

    /// <summary>Spread of the unison copies, in cents, from the lowest to the highest.</summary>
    public float Detune { get; init; }

    public Envelope Envelope { get; init; } = Envelope.Pluck;

    /// <summary>Semitones the pitch glides by over <see cref="BendTime"/> (0: the whole note).</summary>
    public float Bend { get; init; }

    public float BendTime { get; init; }

    public float VibratoRate { get; init; }

    public float VibratoDepth { get; init; }

    public FilterSettings Filter { get; init; } = FilterSettings.Off;

    /// <summary>Frequency of the modulator of a sine, as a multiple of the note's; 0 leaves the sine pure.</summary>
    public float FmRatio { get; init; }

    /// <summary>Depth of the modulation at the start and at the end of the note (radians): bells and clangs.</summary>
    public float FmIndex { get; init; }

    public float FmIndexEnd { get; init; }

    /// <summary>Soft saturation; 0 leaves the wave clean.</summary>
    public float Drive { get; init; }

    public float Volume { get; init; } = 1f;

    /// <summary>Pitch of hits that name no note ("x", or a single effect tone).</summary>
    public float Frequency { get; init; } = 440f;

    /// <summary>Share of a note's written length that the gate stays open (songs).</summary>
    public float Gate { get; init; } = 1f;
}
