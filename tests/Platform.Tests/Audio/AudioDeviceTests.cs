using Arcstar.Platform.Audio;

namespace Arcstar.Platform.Tests.Audio;

/// <summary>The real device through raylib: opened by a windowed engine, or declined in one log line on a machine without sound.</summary>
[Collection(WindowCollection.Name)]
public class AudioDeviceTests
{
    [Fact]
    public void A_windowed_engine_opens_the_device_or_says_once_why_not_and_plays_either_way()
    {
        var lines = new List<string>();
        var log = new Logger { Sink = null };
        // Warnings only: raylib's and ALSA's own chatter comes through the log at the info level.
        log.Written += (level, line) => { if (level >= LogLevel.Warning) lines.Add(line); };
        AudioSystem audio;
        AudioSource s;
        using (var engine = new Engine(new EngineOptions { Headless = false, ContentRoot = ContentFixture.Empty, DataDirectory = Path.GetTempPath(), Seed = 1, Log = log }))
        {
            engine.Scene.SetIdentity("device");
            s = engine.Scene.CreateObject("speaker").AddComponent<AudioSource>();
            audio = engine.GetSystem<AudioSystem>();
            if (audio.HasDevice)
                Assert.Empty(lines);
            else
                Assert.Single(lines);
            Assert.Equal(audio.HasDevice, audio.OpenDevice());

            s.Clip = TestClips.Constant(0.2f, 0.1f);
            s.Play();
            for (int i = 0; i < 6; i++) engine.Frame(1f / 60f);
            Assert.True(s.IsPlaying);
            if (audio.Output is Arcstar.Platform.Audio.Raylib.RaylibAudioOutput device)
                Assert.True(device.BuffersFilled >= 2, $"the device took {device.BuffersFilled} buffers");
            for (int i = 0; i < 12; i++) engine.Frame(1f / 60f);
            Assert.False(s.IsPlaying);
        }
        Assert.False(audio.HasDevice);
        Assert.True(lines.Count <= 1, string.Join("\n", lines));
    }
}
