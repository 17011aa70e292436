namespace Arcstar.Platform.Audio.Synthesis;

/// <summary>
/// A looping piece of music: tracks of notes on a grid of <see cref="StepsPerBeat"/> steps a beat, each played by an
/// instrument, optionally with an echo. <see cref="Parts"/> cut the song into clips by bars (the halves of a track
/// that plays them one after the other).
/// </summary>
internal sealed record SongRecipe(string Name, float Tempo, int BeatsPerBar, int StepsPerBeat, int Bars, float Swing, float Peak,
    uint Seed, IReadOnlyList<SongTrack> Tracks, IReadOnlyList<SongPart> Parts)
{
    public const float DefaultPeak = 0.6f;

    public double StepSeconds => 60.0 / Tempo / StepsPerBeat;

    public double BarSeconds => 60.0 / Tempo * BeatsPerBar;

    public int TotalSteps => Bars * BeatsPerBar * StepsPerBeat;

    public int SampleAtBar(int bar, int sampleRate) => (int)Math.Round(bar * BarSeconds * sampleRate);

    public int SampleCount(int sampleRate) => SampleAtBar(Bars, sampleRate);
}

internal sealed record SongTrack(string Instrument, Voice Voice, float Volume, IReadOnlyList<NotePattern.Note> Notes, SongEcho? Echo);

/// <summary>A feedback echo: repeats <see cref="Beats"/> apart, each <see cref="Feedback"/> as loud, mixed in at <see cref="Mix"/>.</summary>
internal sealed record SongEcho(float Beats, float Feedback, float Mix);

/// <summary>A clip cut from a song: bars <see cref="FirstBar"/> up to, not including, <see cref="EndBar"/>.</summary>
internal sealed record SongPart(string Name, int FirstBar, int EndBar);
