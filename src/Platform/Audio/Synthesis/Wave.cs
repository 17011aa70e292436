/*
 * Selects the oscillator shape and filter response that VoiceRenderer computes per sample.
 */
namespace Arcstar.Platform.Audio.Synthesis;

internal enum Wave { Sine, Triangle, Square, Saw, Noise }

internal enum FilterType { None, Lowpass, Highpass, Bandpass }
