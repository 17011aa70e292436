namespace Arcstar.Platform.Audio.Synthesis;

/// <summary>
/// Loudness over a note: a linear attack, a hold at full level, a curved decay to the sustain level, and after the
/// gate closes a curved release to silence. All times in seconds. An envelope without sustain is struck, like a
/// bell or a drum: its notes ring through attack, hold and decay however short they are written.
/// </summary>
internal readonly record struct Envelope(float Attack, float Hold, float Decay, float Sustain, float Release)
{
    public static readonly Envelope Pluck = new(0.005f, 0f, 0.2f, 0f, 0.02f);

    // Exponential-looking fall that still reaches its end exactly.
    private const float Curve = 4f;
    private static readonly float CurveEnd = MathF.Exp(-Curve);

    /// <summary>The natural length of the gate: the note has faded to its sustain level by then.</summary>
    public float Natural => Attack + Hold + Decay;

    /// <summary>How long the gate of a note written <paramref name="written"/> seconds long stays open.</summary>
    public float Gate(float written) => Sustain <= 0 ? MathF.Max(written, Natural) : written;

    /// <summary>How long a note with this gate sounds, release included.</summary>
    public float Duration(float gate) => gate + Release;

    public float Level(float t, float gate)
    {
        if (t < 0) return 0;
        if (t < gate) return Held(t);
        if (Release <= 0) return 0;
        float y = (t - gate) / Release;
        return y >= 1 ? 0 : Held(gate) * Fall(y);
    }

    private float Held(float t)
    {
        if (t < Attack) return t / Attack;
        t -= Attack;
        if (t < Hold) return 1;
        t -= Hold;
        if (Decay <= 0 || t >= Decay) return Sustain;
        return Sustain + (1 - Sustain) * Fall(t / Decay);
    }

    private static float Fall(float x) => (MathF.Exp(-Curve * x) - CurveEnd) / (1 - CurveEnd);
}
