using Arcstar.Platform.Audio;
using Arcstar.Platform.Files;
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Input;

namespace Arcstar.Game;

/// <summary>
/// The player's settings for the whole run: read once from the configuration directory (<see cref="UseDirectory"/>),
/// applied to the audio and the window, and written whole at every change. F11 switches full screen in any scene.
/// Without a directory (a test, a headless run) the settings are the defaults and nothing is written.
/// </summary>
public sealed class SettingsSystem : EngineSystem
{
    private DataFiles? _folder;
    private bool _readOnly;
    private PlayerSettings _values = new();

    /// <summary>The settings now; change them through <see cref="Change"/>, which applies and keeps them.</summary>
    public PlayerSettings Values => _values;

    /// <summary>The settings file, or null while the settings are not read from one.</summary>
    public string? FilePath => _folder?.PathOf(SettingsFile.FileName);

    protected override void Attached() => Apply();

    /// <summary>
    /// Reads the settings in <paramref name="directory"/> and keeps them there from now on. A missing or bad file
    /// gives the defaults for what it lacks, with one line in the log, and is written again whole. With
    /// <paramref name="readOnly"/> (a tool's run of the player's own settings) the file is read and never written.
    /// </summary>
    public void UseDirectory(string directory, bool readOnly = false)
    {
        _folder = new DataFiles(directory);
        _readOnly = readOnly;
        SettingsFile.Loaded loaded = SettingsFile.Load(_folder);
        _values = loaded.Settings;
        if (loaded.Problem is { } problem)
            Engine.Log.Write(loaded.ProblemIsWarning ? Platform.Core.LogLevel.Warning : Platform.Core.LogLevel.Info, problem);
        if (loaded.Unusable && !readOnly) KeepBadCopy();
        if (loaded.Rewrite) Save();
        Apply();
    }

    /// <summary>Changes the settings, applies them and writes the file.</summary>
    public void Change(Action<PlayerSettings> change)
    {
        PlayerSettings before = _values.Copy();
        change(_values);
        if (_values.SameAs(before)) return;
        Apply();
        Save();
    }

    /// <summary>Remembers where the window stands and whether it is full screen, for the next launch.</summary>
    public void RememberWindow()
    {
        WindowControl window = Engine.GetSystem<WindowControl>();
        Change(s =>
        {
            s.Fullscreen = window.Fullscreen;
            if (window.WindowedBounds is { } bounds) s.Window = bounds;
        });
    }

    /// <summary>Full screen on or off, at once and for the next launch.</summary>
    public void ToggleFullscreen()
    {
        WindowControl window = Engine.GetSystem<WindowControl>();
        bool full = !window.Fullscreen;
        window.Fullscreen = full;
        Change(s => s.Fullscreen = full);
    }

    protected override void BeginFrame()
    {
        if (Engine.Input.GetKeyDown(Key.F11)) ToggleFullscreen();
    }

    // Every frame, before the audio takes its mix: the audio is made when it is first needed (the window opens the
    // device only once its first frame is up), and it plays at the player's volumes from its first sound.
    protected override void EndFrame() => ApplyVolumes();

    private void Apply()
    {
        ApplyVolumes();
        Engine.GetSystem<WindowControl>().FrameRateCap = _values.FrameRateCap;
    }

    private void ApplyVolumes()
    {
        if (Engine.FindSystem<AudioSystem>() is not { } audio) return;
        audio.MusicVolume = _values.MusicVolume;
        audio.EffectsVolume = _values.EffectsVolume;
    }

    private void Save()
    {
        if (_folder is null || _readOnly) return;
        try
        {
            SettingsFile.Write(_folder, _values);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warn($"the settings could not be saved to {FilePath}: {e.Message}");
        }
    }

    // Moved rather than copied: the file is written again at once, and an unusable one may be large.
    private void KeepBadCopy()
    {
        try
        {
            File.Move(_folder!.PathOf(SettingsFile.FileName), _folder.PathOf(SettingsFile.BadCopyName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Log.Warn($"the unreadable settings file could not be kept as {SettingsFile.BadCopyName}: {e.Message}");
        }
    }
}
