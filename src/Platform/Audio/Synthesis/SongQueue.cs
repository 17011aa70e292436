using System.Runtime.InteropServices;

namespace Arcstar.Platform.Audio.Synthesis;

/// <summary>
/// Renders songs in the background one after another, on one worker that keeps its two float work buffers from song
/// to song and frees them when nothing is left to render; each song is kept as 16-bit samples. Rendering them all at
/// once would hold two or three float buffers of every song at the same time. The work buffers live outside the
/// garbage-collected heap so that their pages go back to the system as soon as they are freed, rather than staying
/// with the collector's large-object heap until a full collection.
/// </summary>
internal static unsafe class SongQueue
{
    private static readonly Lock Gate = new();
    private static readonly Queue<(SongRecipe Song, int SampleRate, TaskCompletionSource<short[]> Done)> Waiting = new();
    private static bool _working;

    /// <summary>Queues a song; the task ends with its samples, or with the exception its rendering threw.</summary>
    public static Task<short[]> Render(SongRecipe song, int sampleRate)
    {
        var done = new TaskCompletionSource<short[]>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (Gate)
        {
            Waiting.Enqueue((song, sampleRate, done));
            if (_working) return done.Task;
            _working = true;
        }
        _ = Task.Run(Work);
        return done.Task;
    }

    private static void Work()
    {
        using var mix = new WorkBuffer();
        using var scratch = new WorkBuffer();
        while (true)
        {
            (SongRecipe Song, int SampleRate, TaskCompletionSource<short[]> Done) job;
            lock (Gate)
            {
                if (!Waiting.TryDequeue(out job))
                {
                    _working = false;
                    return;
                }
            }
            try
            {
                int n = Math.Max(1, job.Song.SampleCount(job.SampleRate));
                Span<float> samples = mix.Take(n);
                Sequencer.Render(job.Song, job.SampleRate, samples, Sequencer.NeedsScratch(job.Song) ? scratch.Take(n) : []);
                job.Done.SetResult(ToPcm16(samples));
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                job.Done.SetException(e);
            }
        }
    }

    /// <summary>Floats in native memory, grown to the largest song asked for and freed on disposal.</summary>
    private sealed class WorkBuffer : IDisposable
    {
        private float* _data;
        private int _length;

        public Span<float> Take(int length)
        {
            if (length > _length)
            {
                NativeMemory.Free(_data);
                _data = null;
                _data = (float*)NativeMemory.Alloc((nuint)length, sizeof(float));
                _length = length;
            }
            return new Span<float>(_data, length);
        }

        public void Dispose()
        {
            NativeMemory.Free(_data);
            _data = null;
            _length = 0;
        }
    }

    private static short[] ToPcm16(ReadOnlySpan<float> samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = WavFile.ToPcm(samples[i]);
        return pcm;
    }
}
