/*
 * Tests which music a level gets, how it lives through level loads, adverts and the sound setting,
 * and how long the sources of single effects last. Time moves only when a test steps the engine,
 * so clip lengths and moments can be compared with numbers. Most music tests add their levels
 * first, then make the player with NewMusicPlayer, and only then start a level, so that the level
 * finds a player already there. The tests of preparation use clips that note their name when
 * rendered, which shows what was asked for and in what order.
 */
using Arcstar.Platform.Audio;
using Arcstar.Platform.Effects;
using Arcstar.Platform.Physics;

namespace Arcstar.Game.Tests.game;

public class SoundTests
{
    [Fact]
    public void The_track_changes_only_at_the_edges_of_the_level_ranges_and_is_standard_outside_them()
    {
        // Each run of levels with one track, by its first level: every level from 1 to 60 is in one of them.
        var runs = new List<(int From, string Track)>();
        for (int level = 1; level <= 60; level++)
        {
            string track = MusicPlayer.TrackOfLevel(level);
            // A run is added only where the track differs from the one before: levels 1 to 12 give
            // the single entry (1, "standart"), and level 13 adds (13, "snow"). An edge that moves
            // by one level therefore changes an entry.
            if (runs.Count == 0 || runs[^1].Track != track) runs.Add((level, track));
        }
        Assert.Equal(
            [(1, "standart"), (13, "snow"), (17, "cave"), (21, "space"), (25, "standart"), (29, "cave"), (32, "standart"), (34, "space"), (35, "standart")],
            runs);
        Assert.All(new[] { 0, -5, 1000, int.MaxValue }, level => Assert.Equal("standart", MusicPlayer.TrackOfLevel(level)));
    }

    /// <summary>Clips of silence of a known length (a low sample rate keeps them small).</summary>
    private static AudioClip Clip(string name, double seconds) => AudioClip.Create(name, new float[(int)(seconds * 1000)], sampleRate: 1000);

    /// <summary>The music player as the start-up scene would have made it, alive before the first level.</summary>
    private static MusicPlayer NewMusicPlayer(TestEngine t)
    {
        SceneObject o = t.Create("backSound");
        o.AddComponent<AudioSource>();
        MusicPlayer music = o.AddComponent<MusicPlayer>();
        (music.StandardFirstHalf, music.StandardSecondHalf) = (Clip("first", 0.5), Clip("second", 0.3));
        (music.Snow, music.Cave, music.Space) = (Clip("snow", 30), Clip("cave", 30), Clip("space", 30));
        // The clips are assigned before this step, so the first frame of the player already finds
        // them.
        t.Step();
        return music;
    }

    /// <summary>A device that takes nothing: enough for the audio system to count as having one.</summary>
    private sealed class SilentOutput : IAudioOutput
    {
        public void Pump(AudioMixer mixer) { }

        public void Dispose() { }
    }

    private static (MusicPlayer Music, List<string> Made) MusicOfSongsMadeOnDemand(TestEngine t, bool device)
    {
        if (device) t.Engine.GetSystem<AudioSystem>().UseOutput(new SilentOutput());
        var made = new List<string>();
        AudioClip Song(string name) => AudioClip.OnDemand(name, 1000, 10, () =>
        {
            // The name is noted when the samples are asked for, so the list holds the order of
            // rendering. The task is already complete, so nothing has to be waited for.
            made.Add(name);
            return Task.FromResult<ReadOnlyMemory<short>>(new short[10]);
        });
        SceneObject o = t.Create("backSound");
        o.AddComponent<AudioSource>();
        MusicPlayer music = o.AddComponent<MusicPlayer>();
        (music.StandardFirstHalf, music.StandardSecondHalf) = (Song("first"), Song("second"));
        (music.Snow, music.Cave, music.Space) = (Song("snow"), Song("cave"), Song("space"));
        return (music, made);
    }

    /// <summary>
    /// Level 3 has the standard track, which is two clips, so both are rendered; levels 14 and 22
    /// lie within snow and space, which are one clip each.
    /// </summary>
    [Theory]
    [InlineData(false, 3, new string[0])]
    [InlineData(true, 3, new[] { "first", "second" })]
    [InlineData(true, 14, new[] { "snow" })]
    [InlineData(true, 22, new[] { "space" })]
    public void Preparing_a_level_renders_its_own_track_and_only_when_there_is_a_device(bool device, int level, string[] rendered)
    {
        using var t = new TestEngine();
        (MusicPlayer music, List<string> made) = MusicOfSongsMadeOnDemand(t, device);
        music.Prepare(level);
        Assert.Equal(rendered, made);
    }

    [Theory]
    [InlineData(12, new[] { "snow" })]   // the last standard level: the snow world comes next
    [InlineData(14, new[] { "snow" })]   // within a world the next level's track is the one playing
    public void Playing_a_level_prepares_the_track_of_the_next_one(int level, string[] rendered)
    {
        using var t = new TestEngine();
        (MusicPlayer music, List<string> made) = MusicOfSongsMadeOnDemand(t, device: true);
        music.Play(level);
        t.Step();
        // The comparison is exact: for level 12 the list holds the snow of level 13 and neither of
        // the two standard halves that level 12 itself uses.
        Assert.Equal(rendered, made);
    }

    private static LevelFixture Levels(params string[] names)
    {
        // Leaves the start to the caller, so that a music player can be made between this and the
        // first level.
        var f = new LevelFixture();
        foreach (string n in names) f.Level(new LevelLayout { Name = n });
        f.Engine();
        return f;
    }

    private static void Load(LevelFixture f, string scene)
    {
        f.T.Scene.LoadScene(scene);
        // Callers look at the scene two frames after the request, not at the moment of it.
        f.T.Step(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_standard_track_plays_its_two_halves_one_after_the_other(bool restartedBehindAnAdvert)
    {
        using LevelFixture f = Levels("level_3");
        MusicPlayer music = NewMusicPlayer(f.T);
        AudioSource source = music.Object.GetComponent<AudioSource>()!;
        f.Start("level_3");
        if (restartedBehindAnAdvert)
        {
            // The music is paused for the advert in the middle of the first half, and the level reloads.
            f.T.Step(12);
            // Twelve steps at 60 a second are 0.2 s into the first half of 0.5 s. If the reloaded
            // level went on from there, the second half would come at about 0.3 s, so the times
            // below also prove that the track starts over.
            f.Gc.PauseMusic();
            f.T.Step(6);
            f.Gc.Levels.Restart();
            f.T.Step();
        }

        var heard = new List<(string Clip, double At)>();
        double start = f.T.Engine.Time.GameTimeD;
        for (int i = 0; i < 100; i++)
        {
            // A clip is noted only when it differs from the last one heard. A half played twice in
            // a row adds no entry, but it delays the next one: the second half would come at 1.0 s
            // instead of 0.5 s.
            if (source.IsPlaying && (heard.Count == 0 || heard[^1].Clip != source.Clip!.Name))
                heard.Add((source.Clip!.Name, f.T.Engine.Time.GameTimeD - start));
            f.T.Step();
        }
        Assert.Equal(["first", "second", "first", "second", "first"], heard.Select(h => h.Clip));
        // The sums of the two lengths in turn: 0.5, then +0.3, +0.5 and +0.3. The 100 steps last
        // about 1.67 s, just enough to hear the fifth clip begin at 1.6 s; a sixth would begin at
        // 2.1 s. Each moment may be off by one and a half frames.
        double[] expected = [0, 0.5, 0.8, 1.3, 1.6];
        for (int i = 0; i < expected.Length; i++)
            Assert.InRange(heard[i].At, expected[i] - 1.5 / 60, expected[i] + 1.5 / 60);
    }

    [Fact]
    public void A_track_plays_on_across_levels_that_share_it_and_changes_with_the_world()
    {
        using LevelFixture f = Levels("level_14", "level_15", "level_16", "level_17");
        MusicPlayer music = NewMusicPlayer(f.T);
        // The same source is read after every load, so the checks below speak of the first player
        // and not of one made in its place.
        AudioSource source = music.Object.GetComponent<AudioSource>()!;

        f.Start("level_14");
        Assert.Equal(("snow", true, true), (source.Clip!.Name, source.IsPlaying, source.Loop));
        f.T.StepSeconds(1);
        float before = source.Position;

        Load(f, "level_15");
        Assert.True(music.Exists());
        Assert.Single(f.T.Scene.FindComponents<MusicPlayer>());
        Assert.Equal("snow", source.Clip!.Name);
        Assert.True(source.Position > before, $"restarted: {source.Position} after {before}");

        Load(f, "level_16");
        Assert.Equal("snow", source.Clip!.Name);
        Load(f, "level_17");
        Assert.Equal(("cave", true), (source.Clip!.Name, source.IsPlaying));
        // The new track begins at its start: two frames after the load it has played about 0.03 s,
        // whereas a position carried over from the snow track would be above 1 s.
        Assert.True(source.Position < 0.1f);
        Assert.Equal("cave", music.CurrentTrack);
    }

    [Fact]
    public void An_advert_pauses_the_music_and_its_end_resumes_it_at_the_listener_volume()
    {
        using LevelFixture f = Levels("level_21");
        MusicPlayer music = NewMusicPlayer(f.T);
        AudioSource source = music.Object.GetComponent<AudioSource>()!;
        GameController gc = f.Start("level_21");
        f.T.Step(30);

        gc.PauseMusic();
        // Compared exactly after 30 more steps, so the pause must hold the position and not merely
        // silence the source.
        float at = source.Position;
        f.T.Step(30);
        Assert.True(source.IsPaused);
        Assert.Equal(at, source.Position);

        // The volume changes while the music is paused, so the resumed source can only have 0.4 if
        // the value is taken up after the pause.
        f.T.Engine.GetSystem<AudioSystem>().ListenerVolume = 0.4f;
        gc.ResumeMusic();
        f.T.Step();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.4f, source.Volume);
        Assert.True(source.Position > at);
    }

    [Theory]
    [InlineData(true, 1f)]
    [InlineData(false, 0f)]
    public void The_music_setting_is_the_listener_volume_for_music_and_effects_alike(bool musicOn, float volume)
    {
        var f = new LevelFixture();
        using (f)
        {
            f.Level(new LevelLayout { Name = "level_13" }).WithSave(s => s.MusicEnabled = musicOn);
            MusicPlayer music = NewMusicPlayer(f.T);
            // 0.7 is neither of the expected volumes, so both cases show that starting the level
            // sets the listener volume.
            f.T.Engine.GetSystem<AudioSystem>().ListenerVolume = 0.7f;
            f.Start("level_13");

            Assert.Equal(volume, f.T.Engine.GetSystem<AudioSystem>().ListenerVolume);
            AudioSource source = music.Object.GetComponent<AudioSource>()!;
            // Holds with the music off as well: the track keeps playing, at volume 0.
            Assert.True(source.IsPlaying);
            Assert.Equal(volume, source.Volume);
        }
    }

    [Fact]
    public void A_level_started_directly_makes_the_music_player_once_and_later_levels_keep_it()
    {
        using var f = new LevelFixture();
        f.Content.With("prebaf/music", """{ "name": "backSound", "behaviours": [ { "type": "AudioSource" }, { "type": "MusicPlayer" } ] }""");
        // Both levels name the music template, so each load has the chance to make another player.
        foreach (string n in new[] { "level_1", "level_2" })
            f.Level(new LevelLayout { Name = n, ExtraRoots = ["""{ "name": "survivors", "behaviours": [ { "type": "Survivors", "Templates": ["prebaf/music"] } ] }"""] });
        f.Start("level_1");
        MusicPlayer first = Assert.Single(f.T.Scene.FindComponents<MusicPlayer>());

        Load(f, "level_2");
        Load(f, "level_1");
        Assert.Same(first, Assert.Single(f.T.Scene.FindComponents<MusicPlayer>()));
        Assert.True(first.Object.KeptAcrossLoads);
    }

    [Fact]
    public void Every_effect_plays_on_a_source_of_its_own_removed_when_its_clip_has_ended()
    {
        using LevelFixture f = Levels("level_5");
        GameController gc = f.Start("level_5");
        // The length is taken from the clip itself, so the test does not depend on how long the
        // sound is.
        float length = f.T.Engine.Content.LoadAsset<AudioClip>("sound/hit1")!.Length;

        for (int i = 0; i < 10; i++) gc.PlaySound("hit1", 0.25f);
        AudioSource[] sources = gc.Object.GetComponents<AudioSource>();
        Assert.Equal(10, sources.Length);
        Assert.All(sources, s => Assert.Equal((true, false, 0.25f, "hit1"), (s.IsPlaying, s.Loop, s.Volume, s.Clip!.Name)));

        // All ten sources must still be there 0.05 s before the end of the clip; the next 0.1 s
        // leads to 0.05 s past it, when none may be left.
        f.T.StepSeconds(length - 0.05);
        Assert.Equal(10, gc.Object.GetComponents<AudioSource>().Length);
        f.T.StepSeconds(0.1);
        Assert.Empty(gc.Object.GetComponents<AudioSource>());
    }

    [Fact]
    public void An_effect_plays_its_sound_once_when_the_effect_starts()
    {
        using var t = new TestEngine(assemblies: [GameAssembly.Assembly]);
        SceneObject o = t.Create("smoke");
        // The object stays inactive while it is put together, so that no component starts before
        // the clip and PlayOnStart are set.
        o.SetActive(false);
        AudioSource sound = o.AddComponent<AudioSource>();
        sound.Clip = Clip("puff", 5);
        ParticleEffect effect = o.AddComponent<ParticleEffect>();
        effect.PlayOnStart = false;
        effect.Looping = true;
        o.AddComponent<PlaySound>();
        o.SetActive(true);
        t.Step(5);
        Assert.False(sound.IsPlaying);

        effect.Play();
        t.Step(2);
        Assert.True(sound.IsPlaying);
        t.StepSeconds(1);
        // The sound is about 1 s into its 5 s here. Starting it again would put the position back
        // near 0, so a later position proves that the second Play left it alone.
        float at = sound.Position;
        effect.Stop();
        effect.Play();
        t.Step(2);
        Assert.True(sound.Position > at, "played again");
    }

    /// <summary>A ball with the fall sound dropped onto a floor of the given name, again at each given moment.</summary>
    private static int FallSounds(string floorName, params double[] dropsAt)
    {
        using LevelFixture f = Levels("level_5");
        GameController gc = f.Start("level_5");
        SceneObject floor = f.T.Create(floorName);
        // A floor 1 high centred at -0.5 has its top at 0. The ball, with radius 0.25 and its
        // centre at 0.6, starts 0.35 above it and has to fall.
        floor.Transform.Position = new Vec3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vec3(10, 1, 10);
        SceneObject ball = f.T.Create("crate");
        ball.SetActive(false);
        ball.Transform.Position = new Vec3(0, 0.6f, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        RigidBody body = ball.AddComponent<RigidBody>();
        ball.AddComponent<SoundCollision>();
        ball.SetActive(true);

        // A source is seen again in each frame it lasts, so the set counts sources and not
        // sightings.
        var heard = new HashSet<AudioSource>();
        double start = f.T.Engine.Time.GameTimeD;
        // Runs up to each moment and then drops the ball; the added moment leaves 1.5 s to hear
        // the last landing. For 0, 1.0 and 2.5 the ball is dropped at those times and listening
        // ends at 4.0.
        foreach (double at in dropsAt.Append(dropsAt[^1] + 1.5))
        {
            while (f.T.Engine.Time.GameTimeD - start < at)
            {
                f.T.Step();
                // The sounds are looked for on the controller's object, not on the ball.
                foreach (AudioSource s in gc.Object.GetComponents<AudioSource>())
                {
                    Assert.Matches("^BodyFall_[12]$", s.Clip!.Name);
                    Assert.Equal(0.5f, s.Volume);
                    heard.Add(s);
                }
            }
            ball.Transform.Position = new Vec3(0, 0.6f, 0);
            // Without this the ball would keep the speed of its last fall, and the drops would not
            // be alike.
            body.Velocity = Vec3.Zero;
        }
        return heard.Count;
    }

    /// <summary>
    /// The last case shows that a name which merely begins with "shuriken" still makes a sound.
    /// </summary>
    [Theory]
    [InlineData("ground", 1)]
    [InlineData("shuriken", 0)]
    [InlineData("mixamorig:LeftArm", 0)]
    [InlineData("shuriken_trail", 1)]
    public void A_body_landing_makes_a_fall_sound_unless_it_touches_the_shuriken_or_a_rig_bone(string other, int sounds) =>
        Assert.Equal(sounds, FallSounds(other, 0));

    /// <summary>
    /// The landing after 1.0 s falls within 2 seconds of the first and is silent; the one after 2.5
    /// s is late enough, which makes two.
    /// </summary>
    [Fact]
    public void A_body_makes_at_most_one_fall_sound_every_2_seconds() =>
        Assert.Equal(2, FallSounds("ground", 0, 1.0, 2.5));
}
