using Arcstar.Platform.Physics;

namespace Arcstar.Testing;

/// <summary>Runs a play while physics warm-ups run over and over on a worker, to show that the play does not notice them.</summary>
public static class WarmUps
{
    public static async Task<T> Beside<T>(Func<T> play)
    {
        using var stop = new CancellationTokenSource();
        Task beside = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested) PhysicsWarmUp.Run();
        });
        try
        {
            return play();
        }
        finally
        {
            await stop.CancelAsync();
            await beside;
        }
    }
}
