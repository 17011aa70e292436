namespace Arcstar.Cli.Tests;

/// <summary>A headless run says only what the player must know, which for a good run is nothing.</summary>
public sealed class QuietRunTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [Fact]
    public void A_headless_run_of_a_level_prints_nothing()
    {
        string script = _tmp.Write("throw.txt", "0.5 down 0.5 0.3\n1.0 up\n");
        Assert.Equal((0, "", ""), CliRun.Run("--headless", "--scene", "level_1", "--input", script, "--max-seconds", "6", "--data-dir", _tmp.Path));
    }
}
