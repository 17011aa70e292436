using System.Globalization;
using Arcstar.Game;
using Arcstar.Platform.Hosting;

namespace Arcstar.Commands;

/// <summary>What a play on the desktop adds: the player's settings, the window they remember, and the recorded input.</summary>
public static partial class PlayCommand
{
    /// <summary>A recorded play moves on by this much a frame, as a headless replay does.</summary>
    private const float RecordedFrameTime = 1f / 60f;

    /// <summary>
    /// The window as the settings remember it, unless --window asks for a size; a screenshot or an asked size opens
    /// in a window rather than full screen, so that the picture has the size asked for.
    /// </summary>
    internal static WindowOptions WindowFor(LaunchOptions options, PlayerSettings saved, Func<PlaySession> session, bool firstFrameProbe)
    {
        WindowBounds? remembered = options.WindowGiven ? null : saved.Window;
        bool recorded = options.RecordFile is not null;
        return new WindowOptions
        {
            Width = remembered?.Width ?? options.Window.Width,
            Height = remembered?.Height ?? options.Window.Height,
            Position = remembered is { } at ? (at.X, at.Y) : null,
            Fullscreen = saved.Fullscreen && !options.WindowGiven && options.ScreenshotFile is null,
            ScreenshotPath = options.ScreenshotFile,
            ScreenshotAt = options.ScreenshotAt ?? 0,
            MaxSeconds = options.MaxSeconds,
            FixedFrameTime = recorded ? RecordedFrameTime : null,
            WrapInput = recorded ? input => session().Recorder!.Wrap(input) : null,
            FirstFramePresented = firstFrameProbe ? () => FirstFrameProbe.Report(session().Engine) : null,
        };
    }

    /// <summary>Opens the --record file, headed by how to replay it.</summary>
    internal static InputRecorder? StartRecording(Engine engine, LaunchOptions options, string sceneName)
    {
        if (options.RecordFile is not { } file) return null;
        StreamWriter writer;
        try
        {
            writer = new StreamWriter(file, append: false, new System.Text.UTF8Encoding(false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--record '{file}' cannot be written: {e.Message}");
        }
        string seed = engine.Random.Seed.ToString(CultureInfo.InvariantCulture);
        string stage = options.Stage is { } s ? $" --stage {s.ToString(CultureInfo.InvariantCulture)}" : "";
        // What else steers the play: the stand-in adverts' behaviour and the developer build's keys.
        string more = $" --ads {OptionValues.AdModes.First(m => m.Mode == options.Ads).Name}" + (options.Dev ? " --dev" : "");
        string startSave = KeepStartingSave(engine, file);
        string[] header =
        [
            "arcstar input, recorded " + new DateTime(engine.Time.UtcNowTicks, DateTimeKind.Utc).ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture),
            $"replay: arcstar --headless --scene {sceneName}{stage} --seed {seed}{more} --input {Path.GetFileName(file)} --data-dir DIR",
            startSave,
        ];
        return new InputRecorder(writer, engine.Screen, header);
    }

    /// <summary>
    /// The play goes on from the progress it began with, so a copy of the save file goes beside the recording, and the
    /// header says how to start a replay from it.
    /// </summary>
    private static string KeepStartingSave(Engine engine, string recordFile)
    {
        string save = engine.Files.PathOf(BuildSettings.SaveFileName);
        if (!File.Exists(save))
            return "the play began without a save file: DIR is an empty directory";
        string copy = recordFile + ".save";
        try
        {
            File.Copy(save, copy, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"--record: the save file the play begins from cannot be copied to '{copy}': {e.Message}");
        }
        return $"the play began from the save copied to {Path.GetFileName(copy)}: DIR holds that copy as {BuildSettings.SaveFileName}, and nothing else";
    }
}
