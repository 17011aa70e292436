using System.Buffers.Binary;
using System.Diagnostics;
using Arcstar.Platform.Files;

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

    /// <summary>
    /// The window opens while the game starts on a worker: a start that fails its checks, before the window or on the
    /// worker, still ends with its one line and exit code 2.
    /// </summary>
    [SkippableTheory]
    [InlineData("unknown scene 'no_such_scene'", "--scene", "no_such_scene")]
    [InlineData("--stage needs a level scene; 'sandbox' has no level controller", "--scene", "sandbox", "--stage", "2")]
    [InlineData("another game is running on the data directory", "--scene", "sandbox", "--max-seconds", "5")]
    public void A_windowed_start_that_fails_its_checks_exits_with_its_line_and_code_2(string message, params string[] args)
    {
        Display.Require();
        string data = _tmp.Combine("data");
        Directory.CreateDirectory(data);
        using DirectoryLock? held = message.StartsWith("another", StringComparison.Ordinal) ? DirectoryLock.TryAcquire(data) : null;

        (int code, string output, string err) = Arcstar([.. args, "--data-dir", data, "--config-dir", _tmp.Combine("config")]);

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(message, err.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last(), StringComparison.Ordinal);
    }

    /// <summary>
    /// The window opens before the settings are read, and takes the size they remember before it shows: the picture
    /// has that size, --window wins over it, and a remembered size out of range falls back to the default with its
    /// warning.
    /// </summary>
    [SkippableTheory]
    [InlineData("""{ "window": { "x": 40, "y": 30, "width": 800, "height": 600 } }""", null, 800, 600, null)]
    [InlineData("""{ "window": { "x": 40, "y": 30, "width": 800, "height": 600 } }""", "640x480", 640, 480, null)]
    [InlineData("""{ "window": { "x": 40, "y": 30, "width": 9, "height": 600 } }""", null, 540, 960, "window {")]
    public void A_windowed_run_opens_at_the_size_the_settings_remember(string settings, string? asked, int width, int height, string? warning)
    {
        Display.Require();
        string config = _tmp.Combine("config");
        Directory.CreateDirectory(config);
        File.WriteAllText(Path.Combine(config, "settings.json"), settings);
        string shot = _tmp.Combine("shot.png");
        string[] window = asked is null ? [] : ["--window", asked];

        (int code, _, string err) = Arcstar(["--scene", "sandbox", "--screenshot", shot, "--at", "0.2", "--data-dir", _tmp.Combine("data"), "--config-dir", config, .. window]);

        Assert.True(code == 0, err);
        byte[] png = File.ReadAllBytes(shot);
        Assert.Equal((width, height), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        if (warning is null) Assert.DoesNotContain("settings", err, StringComparison.Ordinal);
        else Assert.Contains(warning, err, StringComparison.Ordinal);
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
