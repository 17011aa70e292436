using System.Diagnostics;

namespace Arcstar.Cli.Tests;

/// <summary>
/// The real program in a real window: raylib's and the sound library's own lines (ALSA's on a machine without a
/// sound card) stay off the terminal unless --verbose asks for them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowedRunTests : IDisposable
{
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    [SkippableFact]
    public void A_windowed_run_shows_at_most_the_missing_sound_device_and_verbose_shows_raylib_s_own_lines()
    {
        Display.Require();
        string shot = _tmp.Combine("shot.png");
        (int code, string output, string err) = Arcstar("--scene", "sandbox", "--screenshot", shot, "--at", "0.5", "--data-dir", _tmp.Combine("data"));

        Assert.True(code == 0, err);
        Assert.Equal("", output);
        string[] lines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 0 || lines is ["warning: no audio device could be opened: the game runs without sound"], err);
        Assert.True(new FileInfo(shot).Length > 1000);

        (code, output, err) = Arcstar("--scene", "sandbox", "--max-seconds", "0.5", "--data-dir", _tmp.Combine("data"), "--verbose");
        Assert.True(code == 0, err);
        Assert.Equal("", output);
        Assert.Contains("raylib: Initializing raylib", err);
    }

    private static (int Code, string Out, string Err) Arcstar(params string[] args)
    {
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "arcstar"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in args) start.ArgumentList.Add(a);
        using Process process = Process.Start(start)!;
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        string err = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(60_000))
        {
            process.Kill();
            Assert.Fail("the game did not exit within a minute");
        }
        return (process.ExitCode, output.Result, err);
    }
}
