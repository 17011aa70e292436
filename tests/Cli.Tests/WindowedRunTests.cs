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

    /// <summary>
    /// A windowed run leaves the runtime's record of what it compiled in the data directory for the next launch to
    /// compile in the background; a cut-short or damaged record is passed over and written anew, and a headless run
    /// (a tool's) leaves none.
    /// </summary>
    [SkippableFact]
    public void A_windowed_run_leaves_what_it_compiled_for_the_next_launch_and_a_damaged_record_is_written_anew()
    {
        Display.Require();
        string data = _tmp.Combine("data");
        var profile = new FileInfo(Path.Combine(data, Platform.Core.CompileProfile.FileName));
        string[] run = ["--scene", "sandbox", "--max-seconds", "0.5", "--data-dir", data];

        Assert.Equal(0, Arcstar(run).Code);
        profile.Refresh();
        Assert.True(profile.Exists && profile.Length > 1000, "no compile profile after a windowed run");
        long whole = profile.Length;

        using (FileStream cut = profile.Open(FileMode.Open)) cut.SetLength(whole / 2);
        (int code, _, string err) = Arcstar(run);
        Assert.True(code == 0, err);
        profile.Refresh();
        Assert.True(profile.Length > whole / 2, "the cut-short record was not written anew");

        string tool = _tmp.Combine("tool");
        Assert.Equal(0, Arcstar("--headless", "--scene", "sandbox", "--max-seconds", "0.5", "--data-dir", tool).Code);
        Assert.False(File.Exists(Path.Combine(tool, Platform.Core.CompileProfile.FileName)));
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
