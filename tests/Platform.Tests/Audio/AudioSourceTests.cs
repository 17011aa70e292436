/*
 * Tests AudioSource from both ends: the play state and position that game code sees, and the
 * samples that reach an output device. A Step advances the engine one frame of 1/60 s, and an
 * attached RecordingOutput takes a buffer from the mixer at each pump and keeps it. Tests of state
 * run with and without that output, because the results must agree. Tests of sound use clips with
 * known samples: constants show the volume, and ramps show which position was played. The output
 * has to be attached before the first step whose sound is to be examined.
 */
using Arcstar.Platform.Audio;
using Arcstar.Platform.Content;

namespace Arcstar.Platform.Tests.Audio;

/// <summary>The source's state machine runs in game time, the same with a device and without one.</summary>
public class AudioSourceTests
{
    /// <summary>
    /// The source comes back with its clip set but not playing, so the caller can still change its
    /// loop, bus or volume before Play.
    /// </summary>
    private static AudioSource NewSource(TestEngine t, AudioClip clip, string name = "speaker")
    {
        AudioSource s = t.Create(name).AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    /// <summary>
    /// The useful effect is the attaching; without a device the engine is left as it is and null
    /// comes back.
    /// </summary>
    private static RecordingOutput? Device(TestEngine t, bool withDevice) => withDevice ? RecordingOutput.AttachTo(t) : null;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Play_pause_resume_and_stop_move_through_the_clip_in_game_time(bool withDevice)
    {
        using var t = new TestEngine();
        Device(t, withDevice);
        AudioSource s = NewSource(t, TestClips.Constant(1f));
        s.Play();
        Assert.True(s.IsPlaying);
        // Thirty frames are 0.5 s. The frames stepped during the pause below must add nothing to
        // that.
        t.Step(30);
        Assert.Equal(0.5f, s.Position, 3);

        s.Pause();
        Assert.False(s.IsPlaying);
        Assert.True(s.IsPaused);
        t.Step(30);
        Assert.Equal(0.5f, s.Position, 3);

        s.Resume();
        t.Step(15);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.75f, s.Position, 3);
        // The source has played 45 frames, so 14 more bring it to 59 of the clip's 60. The two
        // after that pass the end, where it stops and goes back to position 0.
        t.Step(14);
        Assert.True(s.IsPlaying);
        t.Step(2);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Position);

        s.Play();
        t.Step(10);
        // Resume on a source that is already playing changes nothing: the position stays at ten
        // frames.
        s.Resume();
        Assert.Equal(10 / 60f, s.Position, 3);
        s.Stop();
        Assert.False(s.IsPlaying || s.IsPaused);
        Assert.Equal(0f, s.Position);
        // Stop leaves nothing to resume, so only Play can start the source again.
        s.Resume();
        Assert.False(s.IsPlaying);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_looping_source_wraps_and_plays_on(bool withDevice)
    {
        using var t = new TestEngine();
        Device(t, withDevice);
        AudioSource s = NewSource(t, TestClips.Constant(1f));
        s.Loop = true;
        s.Play();
        // Ninety frames are 1.5 s, which is 0.5 s into the second round of a 1 s clip.
        t.Step(90);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.5f, s.Position, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Time_scale_zero_holds_playback(bool withDevice)
    {
        using var t = new TestEngine();
        Device(t, withDevice);
        AudioSource s = NewSource(t, TestClips.Constant(0.5f));
        s.Play();
        t.Step(6);
        // With game time held, 120 frames leave the position at the 0.1 s reached before, and the
        // source still counts as playing.
        t.Engine.Time.TimeScale = 0;
        t.Step(120);
        Assert.True(s.IsPlaying);
        Assert.Equal(0.1f, s.Position, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_one_shot_destroyed_after_its_length_stops_within_a_frame_of_its_destruction(bool withDevice)
    {
        using var t = new TestEngine();
        Device(t, withDevice);
        SceneObject holder = t.Create("controller");
        var sources = new List<(SceneObject Obj, AudioSource Source)>();
        // The clips last from 0.25 s to 0.7 s, that is 15 to 42 frames, so all of them end within
        // the 60 frames watched below.
        for (int i = 0; i < 10; i++)
        {
            SceneObject o = t.Create("shot" + i, holder.Transform);
            AudioSource s = o.AddComponent<AudioSource>();
            s.Clip = TestClips.Constant(0.25f + 0.05f * i, 0.05f);
            s.Play();
            // The object is due to go just when its clip ends, so the end of playback and the
            // destruction fall close together and their order matters.
            t.Scene.Destroy(o, s.Clip.Length);
            sources.Add((o, s));
        }
        var stoppedAt = new int[10];
        var destroyedAt = new int[10];
        for (int frame = 1; frame <= 60; frame++)
        {
            t.Step();
            for (int i = 0; i < 10; i++)
            {
                // Zero means not seen yet, which is why frames are counted from 1; only the first
                // frame of each event is kept.
                if (stoppedAt[i] == 0 && !sources[i].Source.IsPlaying) stoppedAt[i] = frame;
                if (destroyedAt[i] == 0 && !sources[i].Obj.Exists()) destroyedAt[i] = frame;
            }
        }
        for (int i = 0; i < 10; i++)
        {
            // The source must stop in the frame its object goes or in the one before, so the
            // destruction never cuts a clip short.
            Assert.InRange(destroyedAt[i] - stoppedAt[i], 0, 1);
            // The small subtraction keeps rounding error from pushing a whole number of frames up
            // by one: 0.25 s gives 14.999, rounded up to 15. One frame of difference either way is
            // allowed.
            Assert.Equal(Math.Ceiling((0.25 + 0.05 * i) * 60 - 1e-3), stoppedAt[i], 1.0);
        }
    }

    [Fact]
    public void Ten_sources_started_in_one_frame_sound_together_on_the_device()
    {
        using var t = new TestEngine();
        RecordingOutput device = RecordingOutput.AttachTo(t);
        SceneObject holder = t.Create("controller");
        for (int i = 0; i < 10; i++)
        {
            AudioSource s = holder.AddComponent<AudioSource>();
            s.Clip = TestClips.Constant(1f, 0.05f);
            s.Play();
        }
        t.Step();
        // Ten sources at 0.05 add up to 0.5. The whole first buffer must have that level, so a
        // source starts at full volume without fading in.
        Assert.All(device.Last, v => Assert.Equal(0.5f, v, 4));
        Assert.Equal(10, holder.GetComponents<AudioSource>().Count(s => s.IsPlaying));
    }

    [Fact]
    public void Changing_the_clip_stops_and_nothing_plays_without_a_clip_or_while_disabled()
    {
        using var t = new TestEngine();
        AudioSource s = NewSource(t, TestClips.Constant(1f));
        s.Play();
        t.Step(5);
        // Setting another clip stops the source and rewinds it; it doesn't go on with the new clip
        // by itself.
        s.Clip = TestClips.Constant(2f);
        Assert.False(s.IsPlaying);
        Assert.Equal(0f, s.Position);

        s.Clip = null;
        s.Play();
        Assert.False(s.IsPlaying);

        s.Clip = TestClips.Constant(1f);
        s.Enabled = false;
        s.Play();
        Assert.False(s.IsPlaying);
        s.Enabled = true;
        s.Play();
        // Deactivating the object stops a source that is already playing, whereas the earlier case
        // only kept a disabled one from starting.
        s.Object.SetActive(false);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void The_device_hears_each_source_at_its_volume_times_the_listener_volume()
    {
        using var t = new TestEngine();
        RecordingOutput device = RecordingOutput.AttachTo(t);
        AudioSystem audio = t.Engine.GetSystem<AudioSystem>();
        AudioSource s = NewSource(t, TestClips.Constant(2f, 0.5f));
        s.Volume = 0.8f;
        audio.ListenerVolume = 0.5f;
        s.Play();
        t.Step();
        // The sample 0.5 times the source's 0.8 times the listener's 0.5 is 0.2. With the listener
        // at 1 it becomes 0.4 further down.
        Assert.All(device.Last, v => Assert.Equal(0.2f, v, 5));

        // A change glides over one buffer, then holds.
        audio.ListenerVolume = 1f;
        t.Step();
        Assert.True(device.Last[0] < device.Last[^1]);
        t.Step();
        Assert.All(device.Last, v => Assert.Equal(0.4f, v, 5));

        audio.ListenerVolume = 0f;
        // Two steps are needed: the first buffer glides down to zero and the second is silent
        // throughout. The source keeps playing unheard.
        t.Step(2);
        Assert.All(device.Last, v => Assert.Equal(0f, v));
        Assert.True(s.IsPlaying);

        // Volumes are held between 0 and 1, so 7 reads back as 1 and -1 as 0.
        audio.ListenerVolume = 7f;
        Assert.Equal(1f, audio.ListenerVolume);
        s.Volume = -1f;
        Assert.Equal(0f, s.Volume);
    }

    [Fact]
    public void The_music_bus_and_the_effects_bus_each_take_their_own_volume()
    {
        using var t = new TestEngine();
        RecordingOutput device = RecordingOutput.AttachTo(t);
        AudioSystem audio = t.Engine.GetSystem<AudioSystem>();
        AudioSource music = NewSource(t, TestClips.Constant(2f, 0.5f));
        music.Bus = AudioBus.Music;
        // No bus is set on this source, so the test also relies on effects being the default.
        AudioSource effect = NewSource(t, TestClips.Constant(2f, 0.25f));
        audio.MusicVolume = 0.2f;
        audio.EffectsVolume = 0.8f;
        music.Play();
        effect.Play();
        t.Step();
        // Music gives 0.5 × 0.2 = 0.1 and the effect 0.25 × 0.8 = 0.2, so 0.3 is heard. With the
        // music at zero, 0.2 is left.
        Assert.All(device.Last, v => Assert.Equal(0.5f * 0.2f + 0.25f * 0.8f, v, 5));

        audio.MusicVolume = 0f;
        t.Step(2);
        Assert.All(device.Last, v => Assert.Equal(0.25f * 0.8f, v, 5));
    }

    [Fact]
    public void After_a_pause_the_device_goes_on_from_where_the_source_was_paused()
    {
        using var t = new TestEngine();
        RecordingOutput device = RecordingOutput.AttachTo(t);
        const int count = TestClips.Rate * 2;
        AudioSource s = NewSource(t, TestClips.Ramp(count));
        s.Play();
        t.Step(30);
        // Sample i of the ramp is i / count, and the last one sent has an index one below the
        // number sent so far; adding 1 / count makes up for that.
        Assert.Equal(30f * RecordingOutput.FramesPerPump / count, device.Samples[^1] + 1f / count, 5);

        s.Pause();
        // Only the second buffer after the pause is examined, so the first is free to fade out.
        t.Step(2);
        Assert.All(device.Last, v => Assert.Equal(0f, v));
        int pausedAt = (int)Math.Round(s.Position * TestClips.Rate);

        s.Resume();
        t.Step(2);
        float[] after = device.Last;
        // Last is the second buffer since Resume, so it begins one buffer past the paused
        // position. A device that had run on during the pause would be further along.
        Assert.Equal((float)(pausedAt + RecordingOutput.FramesPerPump) / count, after[0], 5);
    }

    [Fact]
    public void The_device_loops_a_clip_without_a_gap_and_falls_silent_after_a_one_shot()
    {
        using var t = new TestEngine();
        RecordingOutput device = RecordingOutput.AttachTo(t);
        AudioSource loop = NewSource(t, TestClips.Ramp(1000), "loop");
        loop.Loop = true;
        loop.Play();
        t.Step(3);
        for (int i = 0; i < device.Samples.Count; i++)
            Assert.Equal((i % 1000) / 1000f, device.Samples[i], 5);

        loop.Stop();
        // These steps let the stopped loop fall silent, so that its tail isn't mixed into the
        // one-shot examined next.
        t.Step(2);
        AudioSource once = NewSource(t, TestClips.Ramp(1000), "once");
        once.Play();
        t.Step(2);
        // The last two buffers hold the one-shot from its first sample, so index 999 is its end
        // and the rest must be silence.
        float[] last = device.Samples.GetRange(device.Samples.Count - 2 * RecordingOutput.FramesPerPump, 2 * RecordingOutput.FramesPerPump).ToArray();
        Assert.Equal(999 / 1000f, last[999], 5);
        Assert.All(last[1000..], v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_one_shot_whose_source_goes_away_is_played_out_and_a_looping_one_fades()
    {
        using var t = new TestEngine();
        // A device that takes fewer samples than a frame lags behind the sources.
        RecordingOutput device = RecordingOutput.AttachTo(t, framesPerPump: 100);
        AudioSource once = NewSource(t, TestClips.Ramp(1000), "once");
        once.Play();
        t.Scene.Destroy(once.Object, once.Clip!.Length);
        // At 100 samples a pump the 1000 samples need ten pumps, long after the source has ended
        // and its object has gone. Twelve steps leave 200 samples in which to see the silence that
        // follows.
        t.Step(12);
        Assert.False(once.Object.Exists());
        for (int i = 0; i < 1000; i++)
            Assert.Equal(i / 1000f, device.Samples[i], 5);
        Assert.All(device.Samples.Skip(1000), v => Assert.Equal(0f, v));

        AudioSource loop = NewSource(t, TestClips.Constant(1f, 0.5f), "loop");
        loop.Loop = true;
        loop.Play();
        t.Step(2);
        // A loop has no end to play out to, so it is faded instead. The second buffer after this
        // call runs from about 0.5 down to nearly 0, and the one after that is silent.
        t.Scene.Destroy(loop.Object);
        t.Step(2);
        float[] fade = device.Samples.GetRange(device.Samples.Count - 100, 100).ToArray();
        Assert.True(fade[0] > 0.49f && fade[^1] < 0.01f, $"fade from {fade[0]} to {fade[^1]}");
        t.Step();
        Assert.All(device.Last, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void A_clip_still_being_made_plays_silently_and_in_time_until_it_is_ready()
    {
        using var t = new TestEngine();
        RecordingOutput device = RecordingOutput.AttachTo(t);
        const int count = TestClips.Rate;
        var pending = new TaskCompletionSource<ReadOnlyMemory<short>>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Length is known from the rate and the sample count alone, so the source can keep time
        // before the samples exist.
        AudioClip clip = AudioClip.Deferred("song", TestClips.Rate, count, pending.Task);
        Assert.Equal(1f, clip.Length);
        AudioSource s = NewSource(t, clip);
        s.Play();
        t.Step(10);
        Assert.All(device.Samples, v => Assert.Equal(0f, v));
        Assert.True(s.IsPlaying);

        pending.SetResult(Enumerable.Range(0, count).Select(i => (short)Math.Round(32767.0 * i / count)).ToArray());
        // The clip may take up its samples on another thread after SetResult, so the test waits
        // for it, for at most five seconds.
        SpinWait.SpinUntil(() => clip.IsReady, 5000);
        // Ten frames went by in silence, so the first sample heard is the one ten buffers into the
        // clip, not its beginning.
        t.Step();
        // Music is kept as 16-bit samples: the device hears the ramp to within one step of them.
        Assert.Equal(10f * RecordingOutput.FramesPerPump / count, device.Last[0], 1f / 32767);
    }

    [Fact]
    public void A_source_in_content_gets_its_clip_by_resource_path_and_can_play_on_awake()
    {
        using var c = new ContentFixture()
            .With("sound/beep", """{ "layers": [ { "wave": "square", "freq": "A5", "envelope": { "attack": 0.01, "decay": 0.3 } } ] }""")
            .Scene("radio", """[ { "name": "radio", "behaviours": [ { "type": "AudioSource", "Clip": "sound/beep", "Loop": true, "PlayOnAwake": true, "Volume": 0.3 } ] } ]""")
            .Scene("broken", """[ { "name": "radio", "behaviours": [ { "type": "AudioSource", "Clip": "sound/nothing" } ] } ]""");
        using var t = new TestEngine(c.Root);
        t.Engine.LoadFirstScene("radio");
        AudioSource s = t.Scene.Find("radio")!.GetComponent<AudioSource>()!;
        // No frame has been stepped yet: loading the scene is enough for PlayOnAwake to start the
        // source.
        Assert.True(s.IsPlaying && s.Loop);
        Assert.Equal(0.3f, s.Volume);
        // The scene and a direct load must share one clip object, so a path isn't turned into a
        // second copy.
        Assert.Same(s.Clip, t.Engine.Content.LoadAsset<AudioClip>("sound/beep"));
        t.Step(60);
        Assert.True(s.IsPlaying);

        var e = Assert.Throws<ContentException>(() => t.Engine.LoadFirstScene("broken"));
        Assert.Contains("Clip", e.Message);
        Assert.Contains("sound/nothing", e.Message);
    }

    [Fact]
    public void A_headless_engine_never_opens_a_device_and_shutdown_closes_a_stand_in()
    {
        // Declared outside the using block, because whether it was disposed can only be checked
        // once the engine has shut down.
        RecordingOutput device;
        using (var t = new TestEngine())
        {
            AudioSystem audio = t.Engine.GetSystem<AudioSystem>();
            Assert.False(audio.OpenDevice());
            Assert.False(audio.HasDevice);
            // An output handed to the audio system belongs to it from then on, and the engine's
            // shutdown disposes it.
            device = RecordingOutput.AttachTo(t);
            Assert.True(audio.HasDevice);
        }
        Assert.True(device.Disposed);
    }
}
