/*
 * Checks the content of the level events, the timers behind their durations, and how events reach
 * the log files. The first tests build events and reports directly and compare fields, types and
 * rounding without an engine. The file tests send events through a controller's analytics and read
 * the lines back, before and after a flush or the engine's disposal. The last test puts a fake app
 * event service into the engine to follow the manager's initialisation and its hiding of the game.
 */
using System.Text.Json;
using Arcstar.Platform.Services;

namespace Arcstar.Game.Tests.game;

public class LevelEventTests
{
    /// <summary>
    /// Two starts appear in the events as level_count 2, and a level counter of 60 gives level_loop
    /// 2.
    /// </summary>
    private static readonly LevelReport Boss24 = LevelReport.Of("level_24(Boss)", bonusLevel: false, bossLevel: true, levelStarts: 2, levelCounter: 60);

    /// <summary>
    /// Only the names are passed as theory data; each test looks up its delegate and expected
    /// values in Built. As a property it reads Built when asked, so the field's later place in the
    /// class does no harm.
    /// </summary>
    public static TheoryData<string> Events => [.. Built.Keys];

    /// <summary>
    /// Expected values alternate key and value, and their types count: the level number is the
    /// string "24" while counts and times are ints. The durations also show the rounding, 2.5
    /// giving 2 and 3.5 giving 4.
    /// </summary>
    private static readonly Dictionary<string, (Func<Dictionary<string, object>> Build, object[] Expected)> Built = new()
    {
        ["level_start"] = (() => LevelEvents.ForLevelStart(Boss24),
            ["level_name", "level_24", "level_number", "24", "level_type", "boss", "level_count", 2, "level_loop", 2]),
        ["stage_start"] = (() => LevelEvents.ForStageStart(Boss24, 3),
            ["level_name", "level_24", "level_number", "24", "stage_number", 3, "level_type", "boss", "level_count", 2, "level_loop", 2]),
        ["stage_finish"] = (() => LevelEvents.ForStageFinish(Boss24, 3, 2.5f, LevelEvents.Lose),
            ["level_name", "level_24", "level_number", "24", "stage_number", 3, "level_type", "boss", "level_count", 2, "level_loop", 2, "time", 2, "result", "lose"]),
        ["level_finish"] = (() => LevelEvents.ForLevelFinish(Boss24, 3.5f, LevelEvents.Win),
            ["level_name", "level_24", "level_number", "24", "level_type", "boss", "level_count", 2, "level_loop", 2, "time", 4, "result", "win"]),
        ["level_end"] = (() => LevelEvents.ForLevelEnd(Boss24, 5, LevelEvents.Win),
            ["num", "24", "stage", 5, "case", "win"]),
        ["video_ads_started"] = (() => LevelEvents.ForRestartInterstitial("start"),
            ["ad_type", "interstitial", "placement", "not_second_changes_btn", "result", "start"]),
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Events_carry_their_parameters_in_order_with_their_types(string name)
    {
        (Func<Dictionary<string, object>> build, object[] expected) = Built[name];
        // Flattens the pairs in enumeration order, so a parameter added in another place fails the
        // comparison just as a wrong value does.
        object[] actual = [.. build().SelectMany(kv => new[] { kv.Key, kv.Value })];
        Assert.Equal(expected, actual);
    }

    [Theory]
    [InlineData("level_7", false, false, "normal", "level_7", "7")]
    [InlineData("level_8(b)", true, false, "bonus", "level_8", "8")]
    [InlineData("level_12(BOSS)", false, true, "boss", "level_12", "12")]
    [InlineData("level_12(Boss)", true, true, "bonus", "level_12", "12")]
    public void The_level_fields_come_from_the_scene_name_and_the_controllers_flags(
        string scene, bool bonus, bool boss, string type, string reportName, string reportNumber)
    {
        // The type comes from the flags alone, with bonus winning when both are set, and the name
        // is cut before the bracket: "level_12(Boss)" with both flags gives bonus, level_12 and
        // 12.
        LevelReport r = LevelReport.Of(scene, bonus, boss, 1, 1);
        Assert.Equal((type, reportName, reportNumber), (r.LevelType, r.LevelName, r.LevelNumber));
    }

    /// <summary>
    /// The exact halves separate rounding to even from rounding up, which would turn 2.5 into 3 and
    /// 0.5 into 1. NaN must give 0 and not an arbitrary integer.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.49f, 2)]
    [InlineData(2.51f, 3)]
    [InlineData(0f, 0)]
    [InlineData(float.NaN, 0)]
    public void Durations_are_whole_seconds_with_halves_to_even(float seconds, int whole) =>
        Assert.Equal(whole, LevelTimers.WholeSeconds(seconds));

    /// <summary>
    /// The sum of many frame times has to land on the half exactly: at 210 frames a total slightly
    /// under 3.5 would give 3 and not 4, and at 30 frames one slightly over 0.5 would give 1.
    /// </summary>
    [Theory]
    [InlineData(150, 2)]
    [InlineData(210, 4)]
    [InlineData(30, 0)]
    [InlineData(90, 2)]
    public void Timers_summed_from_frames_round_their_halves_to_even_too(int frames, int whole)
    {
        var timers = new LevelTimers();
        for (int i = 0; i < frames; i++) timers.Advance(TestEngine.FrameTime);
        Assert.Equal(whole, LevelTimers.WholeSeconds(timers.StageTime));
    }

    [Fact]
    public void A_new_stage_restarts_only_the_stage_timer()
    {
        var timers = new LevelTimers();
        for (int i = 0; i < 120; i++) timers.Advance(TestEngine.FrameTime);
        // The level timer keeps all 180 frames, 3 seconds, while the stage timer has only the 60
        // after this call, 1 second.
        timers.StartStage();
        for (int i = 0; i < 60; i++) timers.Advance(TestEngine.FrameTime);
        Assert.Equal((3, 1), (LevelTimers.WholeSeconds(timers.LevelTime), LevelTimers.WholeSeconds(timers.StageTime)));
    }

    [Fact]
    public void Level_events_reach_the_file_at_once_and_advert_events_wait_for_a_flush_or_the_exit()
    {
        using var t = new TestEngine(assemblies: [GameAssembly.Assembly]);
        LevelAnalytics analytics = t.Create("Main Camera").AddComponent<GameController>().Analytics;
        string file = Path.Combine(t.DataDirectory, "analytics.jsonl");

        var advert = LevelEvents.ForRestartInterstitial("start");
        analytics.SendEvent(LevelEvents.VideoAdsStarted, advert, flush: false);
        // The file must still show "start", so the parameters have to be captured when the event
        // is sent; a caller may reuse its dictionary afterwards.
        advert["result"] = "changed after sending";
        Assert.False(File.Exists(file));

        // This flush also writes the waiting advert event, ahead of this one, and both lines are
        // marked as flushed.
        analytics.SendEvent(LevelEvents.LevelStart, LevelEvents.ForLevelStart(Boss24), flush: true);
        // Sent after the flush, so it is missing from the file until the engine is disposed. Its
        // null parameters are written as an empty object.
        analytics.SendEvent("by_name_only", null, flush: false);
        Assert.Equal(
            [
                """{"event":"video_ads_started","params":{"ad_type":"interstitial","placement":"not_second_changes_btn","result":"start"},"flushed":true}""",
                """{"event":"level_start","params":{"level_name":"level_24","level_number":"24","level_type":"boss","level_count":2,"level_loop":2},"flushed":true}""",
            ],
            UntimedLines(file));

        // Disposal writes what is still waiting, marked as not flushed.
        t.Engine.Dispose();
        Assert.Equal("""{"event":"by_name_only","params":{},"flushed":false}""", UntimedLines(file)[^1]);
    }

    [Fact]
    public void App_events_carry_their_value_and_are_written_when_the_game_exits()
    {
        using var t = new TestEngine(assemblies: [GameAssembly.Assembly]);
        SceneObject camera = t.Create("Main Camera");
        camera.AddComponent<AppEventsManager>();
        LevelAnalytics analytics = camera.AddComponent<GameController>().Analytics;
        // This controller's object has no AppEventsManager, so the event sent through it must be
        // dropped without an error; "nowhere" is absent from the expected lines.
        LevelAnalytics withoutManager = t.Create("Other Camera").AddComponent<GameController>().Analytics;
        analytics.SendAppEvent(LevelEvents.LevelEnd, 0f, LevelEvents.ForLevelEnd(Boss24, 3, LevelEvents.Lose));
        analytics.SendAppEvent("item_purchased", 250f, new() { ["type"] = "skin", ["number"] = 4 });
        withoutManager.SendAppEvent("nowhere", 1f, null);
        string file = Path.Combine(t.DataDirectory, "app_events.jsonl");
        // App events sent this way carry no flush, so no file may exist until the engine is
        // disposed.
        Assert.False(File.Exists(file));

        t.Engine.Dispose();
        string[] lines = UntimedLines(file);
        Assert.Equal(
            [
                """{"event":"level_end","value":0,"params":{"num":"24","stage":3,"case":"lose"},"flushed":false}""",
                """{"event":"item_purchased","value":250,"params":{"type":"skin","number":4},"flushed":false}""",
            ],
            lines);
        // Parsing throws on malformed JSON, which catches a broken line even where the text
        // comparison was written to match it.
        foreach (string line in lines) JsonDocument.Parse(line).Dispose();
    }

    /// <summary>The lines without the UTC time and the run mark in front of "event", which the event log's own tests check.</summary>
    private static string[] UntimedLines(string file) =>
        [.. File.ReadAllLines(file).Select(line => "{" + line[line.IndexOf("\"event\"", StringComparison.Ordinal)..])];

    /// <summary>
    /// Stands in for the service and only records: the test itself decides when initialisation
    /// completes and when the game is hidden.
    /// </summary>
    private sealed class FakeAppEvents : IAppEventsService
    {
        public bool IsInitialized { get; set; }
        public int Activations;
        public Action? OnInitialized;
        public Action<bool>? OnHideGame;

        /// <summary>
        /// Keeps the callbacks without calling them and leaves IsInitialized alone, so the test can
        /// fire them in either state.
        /// </summary>
        public void Initialize(Action onInitialized, Action<bool> onHideGame)
        {
            OnInitialized = onInitialized;
            OnHideGame = onHideGame;
        }

        public void ActivateApp() => Activations++;

        public void LogEvent(string name, float value, IEnumerable<KeyValuePair<string, object>>? parameters) { }
    }

    [Fact]
    public void The_manager_initialises_the_service_once_and_reports_the_activation_when_it_is_ready()
    {
        using var t = new TestEngine();
        var service = new FakeAppEvents();
        // The fake has to be in place before the manager is created, because the manager calls
        // Initialize as it is added.
        t.Engine.GetSystem<AnalyticsServices>().AppEvents = service;

        t.Create("Main Camera").AddComponent<AppEventsManager>();
        Assert.NotNull(service.OnInitialized);
        Assert.Equal(0, service.Activations);
        // Called while IsInitialized is still false, so the callback alone must not count as an
        // activation; the second call, with the flag set, must.
        service.OnInitialized!();
        Assert.Equal(0, service.Activations);
        service.IsInitialized = true;
        service.OnInitialized();
        Assert.Equal(1, service.Activations);

        // False stops the game's time and true lets it run again, so the argument tells whether
        // the game is shown.
        service.OnHideGame!(false);
        Assert.Equal(0f, t.Engine.Time.TimeScale);
        service.OnHideGame(true);
        Assert.Equal(1f, t.Engine.Time.TimeScale);

        // Cleared so that a second Initialize would show up as a new callback. With the service
        // already initialised, the next manager only activates the app, which brings the count to
        // 2.
        service.OnInitialized = null;
        t.Create("Next scene's camera").AddComponent<AppEventsManager>();
        Assert.Null(service.OnInitialized);
        Assert.Equal(2, service.Activations);
    }
}
