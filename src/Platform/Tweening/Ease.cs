namespace Arcstar.Platform.Tweening;

/// <summary>The curve a tween follows from its start value (0) to its end value (1).</summary>
public enum Ease
{
    Linear,

    /// <summary>Starts slowly (cubic).</summary>
    EaseIn,

    /// <summary>Ends slowly (cubic).</summary>
    EaseOut,

    /// <summary>Starts and ends slowly (cubic).</summary>
    EaseInOut,

    /// <summary>Overshoots the end a little and settles back.</summary>
    Back,

    /// <summary>Springs past the end and wobbles into it.</summary>
    Elastic,
}

public static class Easing
{
    /// <summary>The curve's value at <paramref name="t"/> from 0 to 1 (clamped); 0 at the start and 1 at the end.</summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.EaseIn:
                return t * t * t;
            case Ease.EaseOut:
            {
                float u = 1 - t;
                return 1 - u * u * u;
            }
            case Ease.EaseInOut:
                return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.Back:
            {
                const float c1 = 1.70158f, c3 = c1 + 1;
                float u = t - 1;
                return 1 + c3 * u * u * u + c1 * u * u;
            }
            case Ease.Elastic:
            {
                if (t is 0 or 1) return t;
                const float c4 = 2 * MathF.PI / 3;
                return MathF.Pow(2, -10 * t) * MathF.Sin((t * 10 - 0.75f) * c4) + 1;
            }
            default:
                return t;
        }
    }
}
