using Arcstar.Game;

namespace Arcstar.Solver;

/// <summary>
/// The throws a stage is tried with. The pointer's x alone bends the path, and only between the two screen
/// positions where the hero's lateral mapping leaves its clamps (-5 on the left, 11 on the right): every position
/// outside throws the same as the nearer end. So the sweep spreads its positions evenly over that stretch, both ends
/// included, and every throw a player can make lies between two of them. Stages where something moves are tried
/// with several release times too.
/// </summary>
public sealed class AimSweep
{
    public const int DefaultPositions = 48;
    public const int DefaultReleaseTimes = 4;

    /// <summary>The wait before the press once the hero may throw; the first release comes a hold later.</summary>
    public const float FirstWait = 0.2f;

    /// <summary>Between release times, on stages where something moves.</summary>
    public const float ReleaseStep = 1.5f;

    private const float LeftClamp = -5f;
    private const float RightClamp = 11f;

    public AimSweep(int positions = DefaultPositions, int releaseTimes = DefaultReleaseTimes)
    {
        if (positions < 2) throw new ArgumentOutOfRangeException(nameof(positions), positions, "at least 2 pointer positions");
        if (releaseTimes < 1) throw new ArgumentOutOfRangeException(nameof(releaseTimes), releaseTimes, "at least 1 release time");
        (float left, float right) = LiveRange();
        var xs = new List<float>(positions);
        for (int i = 0; i < positions; i++)
        {
            // Rounded as the script writes it, so that the reported line replays the very throw that was played.
            float x = MathF.Round(left + (right - left) * i / (positions - 1), 3);
            if (xs.Count == 0 || xs[^1] != x) xs.Add(x);
        }
        Positions = xs;
        Waits = [.. Enumerable.Range(0, releaseTimes).Select(k => FirstWait + ReleaseStep * k)];
    }

    /// <summary>The pointer x of each aim, left to right.</summary>
    public IReadOnlyList<float> Positions { get; }

    /// <summary>The waits before the press on a stage where something moves; a still stage uses the first only.</summary>
    public IReadOnlyList<float> Waits { get; }

    /// <summary>The throws to try on a stage, earliest release first and left to right within it.</summary>
    public IReadOnlyList<Throw> For(bool moving)
    {
        var throws = new List<Throw>();
        foreach (float wait in moving ? Waits : Waits.Take(1))
            foreach (float x in Positions)
                throws.Add(new Throw(x, wait));
        return throws;
    }

    /// <summary>The screen x just inside each clamp of the lateral mapping (it rises with x).</summary>
    public static (float Left, float Right) LiveRange()
    {
        const int steps = 10_000;
        float left = 0, right = 1;
        for (int i = 0; i <= steps; i++)
        {
            float x = (float)i / steps;
            float lateral = HeroController.LateralOf(x);
            if (lateral <= LeftClamp) left = x;
            if (lateral >= RightClamp)
            {
                right = x;
                break;
            }
        }
        return (left, right);
    }
}
