namespace Arcstar.Game;

/// <summary>
/// Arithmetic for the save record's counters and coins: a result past the 32-bit range stops at its end instead of
/// wrapping round to a negative number that would then be saved.
/// </summary>
public static class SaveCounters
{
    public static int Add(int value, int amount) => Clamp((long)value + amount);

    public static int Subtract(int value, int amount) => Clamp((long)value - amount);

    public static int Multiply(int value, int factor) => Clamp((long)value * factor);

    private static int Clamp(long result) => (int)Math.Clamp(result, int.MinValue, int.MaxValue);
}
