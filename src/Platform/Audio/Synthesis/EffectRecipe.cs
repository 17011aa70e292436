namespace Arcstar.Platform.Audio.Synthesis;

/// <summary>
/// A sound effect: layers of voices, each a single tone of <see cref="EffectLayer.Length"/> seconds or a short
/// pattern of notes, started <see cref="EffectLayer.Start"/> seconds in; the mix is brought to <see cref="Peak"/>.
/// </summary>
internal sealed record EffectRecipe(string Name, IReadOnlyList<EffectLayer> Layers, float Peak, uint Seed, float Transpose)
{
    public const float DefaultPeak = 0.8f;
}

/// <summary>One layer of an effect. With <see cref="Notes"/> the layer plays them at <see cref="Step"/> seconds a step.</summary>
internal sealed record EffectLayer(Voice Voice, float Start, float Length, IReadOnlyList<NotePattern.Note>? Notes, float Step);
