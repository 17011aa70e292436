/*
 * Writes a clip as a 44-byte header followed by its samples, gathered into chunks to keep stream
 * writes few. Clips that hold 16-bit data are written from it directly; others have their floats
 * converted by ToPcm on the way. The stream is left open for the caller.
 */
using System.Buffers.Binary;

namespace Arcstar.Platform.Audio;

/// <summary>Writes clips as 16-bit mono PCM WAV files.</summary>
public static class WavFile
{
    public static void Write(Stream stream, AudioClip clip)
    {
        ReadOnlyMemory<short>? pcm = clip.Pcm16;
        ReadOnlySpan<float> samples = pcm is null ? clip.Samples.Span : default;
        int dataBytes = clip.SampleCount * 2;
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        // The RIFF size leaves out its own first 8 bytes: 1000 samples give 2000 data bytes and
        // 2036 here.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1);       // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], 1);       // mono
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], clip.SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], clip.SampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);

        var chunk = new byte[8192];
        int at = 0;
        ReadOnlySpan<short> stored = pcm is { } p ? p.Span : default;
        for (int i = 0; i < clip.SampleCount; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(chunk.AsSpan(at), pcm is null ? ToPcm(samples[i]) : stored[i]);
            at += 2;
            // The chunk length is even, so 2-byte samples fill it exactly and none straddles two
            // chunks.
            if (at == chunk.Length)
            {
                stream.Write(chunk, 0, at);
                at = 0;
            }
        }
        stream.Write(chunk, 0, at);
    }

    /// <summary>
    /// NaN and both infinities become silence; finite values beyond ±1 are clamped before scaling.
    /// </summary>
    internal static short ToPcm(float s) => (short)Math.Round(Math.Clamp(float.IsFinite(s) ? s : 0, -1f, 1f) * AudioClip.PcmScale);
}
