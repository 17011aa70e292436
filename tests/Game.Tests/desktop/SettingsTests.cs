/*
 * Runs the settings system against a real file in a temporary directory. Open prepares the file
 * and points a fresh engine at it; the tests then look at the values, the log lines and what is on
 * disk. They cover a missing file, single bad values, unreadable files, a second run and a
 * read-only run. Files written back are parsed again to show that the next start would accept
 * them.
 */
using System.Text;
using Arcstar.Platform.Audio;
using Arcstar.Platform.Hosting;

namespace Arcstar.Game.Tests.desktop;

/// <summary>The settings file: defaults when it is missing or broken, one line about it, and a whole new file written back.</summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a directory of its own and
    /// Dispose removes just that one.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcstar-settings-" + Guid.CreateVersion7().ToString("N"));

    private string FilePath => Path.Combine(_dir, SettingsFile.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A null text leaves the directory's file as it is, which is how a second call plays the next
    /// run. The file has to be written before UseDirectory, which reads it.
    /// </summary>
    private (SettingsSystem Settings, TestEngine T) Open(string? fileText = null, bool readOnly = false)
    {
        Directory.CreateDirectory(_dir);
        if (fileText is not null) File.WriteAllText(FilePath, fileText);
        var t = new TestEngine(assemblies: [GameAssembly.Assembly]);
        SettingsSystem settings = t.Engine.GetSystem<SettingsSystem>();
        settings.UseDirectory(_dir, readOnly);
        return (settings, t);
    }

    /// <summary>
    /// SameAs compares with a newly made object, so the defaults are not repeated here.
    /// </summary>
    private static void AssertDefaults(PlayerSettings s) =>
        Assert.True(s.SameAs(new PlayerSettings()), "every value is its default");

    [Fact]
    public void A_missing_file_gives_the_defaults_with_one_line_and_is_written_whole()
    {
        (SettingsSystem settings, TestEngine t) = Open();
        using (t)
        {
            AssertDefaults(settings.Values);
            Assert.Single(t.Lines, l => l.Line.Contains("no settings file", StringComparison.Ordinal));
            // Parses the bytes on disk, not the values in memory, to show that the defaults were
            // really written.
            SettingsFile.Loaded again = SettingsFile.Parse(File.ReadAllBytes(FilePath), FilePath);
            Assert.Null(again.Problem);
            AssertDefaults(again.Settings);
            Assert.Equal(1f, t.Engine.GetSystem<AudioSystem>().MusicVolume);
            Assert.Equal(PlayerSettings.DefaultFrameRateCap, t.Engine.GetSystem<WindowControl>().FrameRate);
        }
    }

    /// <summary>
    /// The first text is a JSON member put into an otherwise good file, the second a part of the
    /// warning expected for it. Some expectations are just the start of the message, as in
    /// "frameRateCap 59.5 is not".
    /// </summary>
    public static TheoryData<string, string> BadValues => new()
    {
        { """ "musicVolume": 7 """, "musicVolume 7 is not a number from 0 to 1" },
        { """ "effectsVolume": "loud" """, "effectsVolume \"loud\" is not a number from 0 to 1" },
        { """ "screenShake": 1 """, "screenShake 1 is not true or false" },
        { """ "frameRateCap": 5 """, "frameRateCap 5 is not 0 (no cap) or a whole number from 15 to 1000" },
        { """ "frameRateCap": 59.5 """, "frameRateCap 59.5 is not" },
        { """ "window": { "x": 0, "y": 0, "width": 10, "height": 960 } """, "window {" },
        { """ "window": [1, 2] """, "window [1, 2] is not {x, y, width, height}" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_bad_value_takes_its_default_is_named_in_one_warning_and_the_good_values_stay(string bad, string named)
    {
        (SettingsSystem settings, TestEngine t) = Open($$"""{ "hostileMarkers": true, "fullscreen": true, {{bad}} }""");
        using (t)
        {
            // Assert.Single returns the match, so this both limits the warnings to one and gives
            // its text.
            string warning = Assert.Single(t.Lines, l => l.Level == LogLevel.Warning).Line;
            Assert.Contains(named, warning, StringComparison.Ordinal);
            Assert.True(settings.Values.HostileMarkers && settings.Values.Fullscreen, "the good values are kept");
            // No problem on a second parse means the bad value was replaced in the file too, so
            // the next start would not warn again.
            Assert.Null(SettingsFile.Parse(File.ReadAllBytes(FilePath), FilePath).Problem);
            Assert.False(File.Exists(FilePath + ".bad"), "a file with a bad value is still a settings file");
        }
    }

    /// <summary>
    /// Three ways to fail as a whole: JSON cut short, valid JSON that is an array and not an
    /// object, and text that is not JSON.
    /// </summary>
    [Theory]
    [InlineData("{ \"musicVolume\": ")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\u0001\u0002 binary \u00ff")]
    public void A_file_that_is_no_settings_file_gives_the_defaults_and_is_kept_beside_as_bad(string text)
    {
        (SettingsSystem settings, TestEngine t) = Open(text);
        using (t)
        {
            AssertDefaults(settings.Values);
            Assert.Single(t.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains(SettingsFile.BadCopyName, StringComparison.Ordinal));
            // The copy must match byte for byte. WriteAllText uses UTF-8 without a byte order
            // mark, so GetBytes gives the same bytes.
            Assert.Equal(Encoding.UTF8.GetBytes(text), File.ReadAllBytes(FilePath + ".bad"));
            Assert.Null(SettingsFile.Parse(File.ReadAllBytes(FilePath), FilePath).Problem);
        }
    }

    [Fact]
    public void Changed_settings_come_back_in_the_next_run_and_reach_the_audio_and_the_window()
    {
        (SettingsSystem first, TestEngine t1) = Open();
        using (t1)
        {
            // Each value here must survive the trip through the file, including a window whose x
            // is negative.
            first.Change(s =>
            {
                s.MusicVolume = 0.3f;
                s.EffectsVolume = 0.7f;
                s.ScreenShake = false;
                s.HostileMarkers = true;
                s.FrameRateCap = 144;
                s.Window = new WindowBounds(-1200, 40, 1280, 720);
            });
        }
        (SettingsSystem second, TestEngine t2) = Open();
        using (t2)
        {
            Assert.True(second.Values.SameAs(first.Values), "the file holds what was changed");
            // No lines at all: the second run finds the file, so it reports neither a missing one
            // nor a bad value.
            Assert.Empty(t2.Lines);
            // The audio, made by the game's first sound, takes the volumes before its first mix.
            t2.Engine.GetSystem<AudioSystem>();
            t2.Step();
            Assert.Equal((0.3f, 0.7f), (t2.Engine.GetSystem<AudioSystem>().MusicVolume, t2.Engine.GetSystem<AudioSystem>().EffectsVolume));
            Assert.Equal(144, t2.Engine.GetSystem<WindowControl>().FrameRate);
        }
    }

    [Fact]
    public void A_read_only_run_reads_the_settings_and_writes_nothing()
    {
        (SettingsSystem settings, TestEngine t) = Open("{ \"musicVolume\": 9, \"effectsVolume\": 0.5 }", readOnly: true);
        using (t)
        {
            // Both the musicVolume of 9 and this change would lead to a write in a normal run, so
            // the unchanged text below covers the two cases. The good effectsVolume is still read.
            settings.Change(s => s.ScreenShake = false);
            Assert.Equal(0.5f, settings.Values.EffectsVolume);
            Assert.Equal("{ \"musicVolume\": 9, \"effectsVolume\": 0.5 }", File.ReadAllText(FilePath));
            Assert.False(File.Exists(FilePath + ".bad"));
        }
    }
}
