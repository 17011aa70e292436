using System.Globalization;

namespace Arcstar.Game.Tests.savefaults;

/// <summary>How long the fault tests run: a few seconds by default, longer when an environment variable says so.</summary>
internal static class Scale
{
    public static int From(string variable, int byDefault) =>
        int.TryParse(Environment.GetEnvironmentVariable(variable), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : byDefault;
}
