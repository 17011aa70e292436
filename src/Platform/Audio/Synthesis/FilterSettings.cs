namespace Arcstar.Platform.Audio.Synthesis;

/// <summary>A resonant filter whose cutoff glides from <see cref="Cutoff"/> to <see cref="CutoffEnd"/> over <see cref="Time"/> seconds (0: the whole note).</summary>
internal readonly record struct FilterSettings(FilterType Type, float Cutoff, float CutoffEnd, float Q, float Time)
{
    public static readonly FilterSettings Off = new(FilterType.None, 0, 0, 0.707f, 0);
}
