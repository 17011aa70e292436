/*
 * Derives the camera pose afresh from game time on each update, keeping no progress between
 * frames: the time is wrapped to one tour, then each hold and move is subtracted until the
 * remainder falls inside one.
 */
namespace Arcstar.Galleries;

/// <summary>For showcases: takes its camera from stop to stop, easing between them, then starts over.</summary>
public sealed class CameraTour : Behaviour
{
    public TourStop[] Stops { get; set; } = [];

    /// <summary>Seconds of each move between two stops.</summary>
    public float Travel { get; set; } = 1f;

    protected override void OnStart() => Place(0);

    protected override void OnUpdate() => Place(Time.GameTime);

    private void Place(float time)
    {
        if (Stops.Length == 0) return;
        float cycle = 0;
        // The move from the last stop back to the first counts too. Two stops holding 2 s with 1 s
        // moves make 6 s, so time 8.5 wraps to 2.5, halfway through the first move.
        foreach (TourStop s in Stops) cycle += s.Hold + Travel;
        float t = cycle > 0 ? time % cycle : 0;
        for (int i = 0; i < Stops.Length; i++)
        {
            TourStop a = Stops[i], b = Stops[(i + 1) % Stops.Length];
            if (t < a.Hold)
            {
                Set(a.Position, a.LookAt);
                return;
            }
            t -= a.Hold;
            if (t < Travel)
            {
                float k = t / Travel;
                k = k * k * (3 - 2 * k);
                Set(Vec3.Lerp(a.Position, b.Position, k), Vec3.Lerp(a.LookAt, b.LookAt, k));
                return;
            }
            t -= Travel;
        }
    }

    private void Set(Vec3 position, Vec3 lookAt)
    {
        Transform.Position = position;
        Transform.LookAt(lookAt);
    }
}
