using System.Globalization;
using System.Text.Json.Nodes;
using Arcstar.Platform.Adverts;
using Arcstar.Platform.Audio;
using Arcstar.Platform.Input;
using Arcstar.Platform.Services;
using Arcstar.Platform.Timing;

namespace Arcstar.Game.Tests.game;

/// <summary>
/// The shape of a small level scene: a main camera with the controller, a canvas with the UI manager and its windows,
/// and one root per stage (at its place along z) holding a hero named "hero", the stage container and whatever the
/// test adds. Floors are separate roots, as in the real levels. The scene is put together as a JSON tree, so a test
/// gives whole objects and never a piece of text to splice in.
/// </summary>
internal sealed record LevelLayout
{
    public string Name { get; init; } = "level_5";
    public int Stage { get; init; } = 1;
    public int StageCount { get; init; } = 4;
    public bool Bonus { get; init; }
    public bool Boss { get; init; }

    /// <summary>Extra children of each stage root, each a JSON object (stage number in).</summary>
    public Func<int, IEnumerable<string>> StageChildren { get; init; } = _ => [];

    /// <summary>Extra root objects, each a JSON object.</summary>
    public IReadOnlyList<string> ExtraRoots { get; init; } = [];

    /// <summary>The hero of each stage: a template path for an instance, or null for a bare HeroController.</summary>
    public string? HeroTemplate { get; init; }

    /// <summary>The scene-object name of each stage's hero.</summary>
    public string HeroName { get; init; } = "hero";

    /// <summary>Designer values of a templated hero's HeroController, as a JSON object (stage number in).</summary>
    public Func<int, string>? HeroValues { get; init; }

    /// <summary>
    /// The game's own canvas (the kit's template, copied by <see cref="LevelFixture.Level"/>) in place of the small one,
    /// for tests of the windows' contents and wiring.
    /// </summary>
    public bool KitCanvas { get; init; }

    /// <summary>More designer values of the controller, as a JSON object.</summary>
    public string ControllerValues { get; init; } = "{}";

    public static string StageRoot(int s) => "stage_" + s.ToString(CultureInfo.InvariantCulture);

    public static string Plane(int s) => "plane_" + s.ToString(CultureInfo.InvariantCulture);

    private const string Canvas = """
        { "name": "Canvas", "behaviours": [ { "type": "UIManager",
            "WinWindow": "Canvas/win", "LoseWindow": "Canvas/lose", "RateWindow": "Canvas/rate",
            "SecondChanceWindow": "Canvas/second", "SkipButton": "Canvas/skip", "ShopPanel": "Canvas/shop",
            "StageMarks": ["Canvas/Lobby_window/Level_bar/mark_1", "Canvas/Lobby_window/Level_bar/mark_2", "Canvas/Lobby_window/Level_bar/mark_3"] } ],
          "children": [
            { "name": "win", "active": false }, { "name": "lose", "active": false }, { "name": "rate", "active": false },
            { "name": "second", "active": false }, { "name": "skip", "active": false }, { "name": "shop", "active": false },
            { "name": "Lobby_window", "children": [
                { "name": "Level_bar", "children": [
                    { "name": "mark_1", "active": false }, { "name": "mark_2", "active": false }, { "name": "mark_3", "active": false } ] },
                { "name": "Boss_lvl_bar", "active": false },
                { "name": "Bonus_lvl_bar", "children": [ { "name": "Star_1" }, { "name": "Star_2" }, { "name": "Star_3" } ] } ] } ] }
        """;

    private const string Others = """
        [ { "name": "DevConsole" }, { "name": "Tutorial", "active": false },
          { "name": "grid", "behaviours": [ { "type": "GridGraph", "Width": 8, "Depth": 8, "CellSize": 1 } ] } ]
        """;

    public string Json()
    {
        var roots = new JsonArray { Camera(), KitCanvas ? new JsonObject { ["template"] = "prebaf/kit/canvas" } : Parse(Canvas) };
        foreach (JsonNode? other in Parse(Others).AsArray().ToArray())
            // The kit's canvas brings its own aiming hint.
            if (!(KitCanvas && other!["name"]?.GetValue<string>() == "Tutorial")) roots.Add(other!.DeepClone());
        for (int s = 1; s <= 4; s++) roots.Add(StageObject(s));
        for (int s = 1; s <= 4; s++) roots.Add(new JsonObject { ["name"] = Plane(s), ["position"] = At(3, 75 * s - 43) });
        foreach (string extra in ExtraRoots) roots.Add(Parse(extra));
        return roots.ToJsonString();
    }

    private JsonObject Camera()
    {
        JsonObject controller = Parse(ControllerValues).AsObject();
        controller["type"] = "GameController";
        controller["Stage"] = Stage;
        controller["StageCount"] = StageCount;
        controller["BonusLevel"] = Bonus;
        controller["BossLevel"] = Boss;
        controller["Stages"] = new JsonArray([.. Enumerable.Range(1, 4).Select(s => (JsonNode)StageRoot(s))]);
        controller["Floors"] = new JsonArray([.. Enumerable.Range(1, 4).Select(s => (JsonNode)Plane(s))]);
        return new JsonObject
        {
            ["name"] = "Main Camera",
            ["tag"] = "MainCamera",
            ["behaviours"] = new JsonArray(Type("Camera"), Type("AppEventsManager"), Type("AdsManager"), controller),
        };
    }

    private JsonObject StageObject(int s)
    {
        var hero = new JsonObject { ["name"] = HeroName };
        if (HeroTemplate is null)
        {
            hero["tag"] = "Player";
            hero["behaviours"] = new JsonArray(Type("HeroController"));
        }
        else
        {
            hero["template"] = HeroTemplate;
            if (HeroValues is not null)
            {
                JsonObject values = Parse(HeroValues(s)).AsObject();
                values["type"] = "HeroController";
                hero["overrides"] = new JsonArray(values);
            }
        }
        var children = new JsonArray { hero, new JsonObject { ["name"] = s.ToString(CultureInfo.InvariantCulture) + "_allObjects" } };
        foreach (string child in StageChildren(s)) children.Add(Parse(child));
        return new JsonObject { ["name"] = StageRoot(s), ["position"] = At(0, 75 * s - 43), ["children"] = children };
    }

    private static JsonObject Type(string type) => new() { ["type"] = type };

    private static JsonArray At(float x, float z) => [x, 0, z];

    private static JsonNode Parse(string json) =>
        JsonNode.Parse(json) ?? throw new ArgumentException("a fixture object is null", nameof(json));
}

/// <summary>A content folder with level scenes, the effect sounds the controller plays, and an engine to run them.</summary>
internal sealed class LevelFixture : IDisposable
{
    // Every name the level flow plays, so that each call makes a source the tests can see.
    private static readonly string[] Sounds =
        ["Win_1", "Win_2", "Win_3", "Lose_1", "Lose_2", "Lose_3", "Smoke Bomb", "BodyFall_1", "BodyFall_2", "hit1", "hit2"];

    private const string Blip = """{ "layers": [ { "wave": "sine", "freq": 660, "length": 0.3 } ] }""";

    private readonly List<string> _scenes = [];
    private TestEngine? _engine;
    private DesktopAdMode _adverts = DesktopAdMode.Fill;

    public LevelFixture()
    {
        foreach (string s in Sounds) Content.With("sound/" + s, Blip);
    }

    public ContentFixture Content { get; } = new();

    public static readonly long ClockStart = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;

    public ManualClock Clock { get; } = new(ClockStart);

    public RecordingAnalytics Events { get; } = new();

    public KeyDriver Keys { get; } = new();

    public TestEngine T => _engine ?? throw new InvalidOperationException("Start() the fixture first");

    /// <summary>The advert SDK's desktop stand-in, which serves the levels of a fixture made <see cref="WithAdverts"/>.</summary>
    public DesktopAdMediation Ads => T.Engine.GetSystem<DesktopAdMediation>();

    public GameController Gc => GameController.Of(T.Scene) ?? throw new InvalidOperationException("no controller on the main camera");

    public LevelFixture Level(LevelLayout layout)
    {
        if (layout.KitCanvas) WithKitCanvas();
        return Scene(layout.Name, layout.Json());
    }

    /// <summary>
    /// Copies the game's canvas template and its windows into the fixture's content, with what the shop's pages show:
    /// the characters' preview models, the mannequins and their skins, and the trails.
    /// </summary>
    public LevelFixture WithKitCanvas()
    {
        string kit = Path.Combine(ContentFixture.Game, "prebaf", "kit");
        Content.With("prebaf/kit/canvas", File.ReadAllText(Path.Combine(kit, "canvas.json")));
        foreach (string folder in (string[])["prebaf/kit/ui", "prebaf/UI", "models", "VFX/Trails"])
            CopyGameFolder(folder);
        return this;
    }

    private void CopyGameFolder(string folder)
    {
        string from = Path.Combine(ContentFixture.Game, folder);
        foreach (string file in Directory.EnumerateFiles(from, "*.json", SearchOption.AllDirectories))
        {
            string path = Path.GetRelativePath(ContentFixture.Game, file).Replace('\\', '/');
            Content.With(path[..^".json".Length], File.ReadAllText(file));
        }
    }

    public LevelFixture Scene(string name, string objectsJson)
    {
        Content.Scene(name, objectsJson);
        if (!_scenes.Contains(name)) _scenes.Add(name);
        return this;
    }

    /// <summary>Makes the engine (with the recording services and the key driver) once the scenes are written.</summary>
    public TestEngine Engine()
    {
        if (_engine is not null) return _engine;
        Content.Catalogue([.. _scenes]);
        _engine = new TestEngine(Content.Root, assemblies: [GameAssembly.Assembly], clock: Clock);
        AnalyticsServices services = _engine.Engine.GetSystem<AnalyticsServices>();
        services.Analytics = Events;
        services.AppEvents = Events.AppEvents;
        _engine.Engine.InputSource = Keys;
        _engine.Engine.GetSystem<DesktopAdMediation>().Mode = _adverts;
        return _engine;
    }

    /// <summary>
    /// Gives the levels the game's advert account, so that their advert manager starts the SDK's stand-in, which
    /// behaves as <paramref name="mode"/> says. Without it a fixture's levels run without adverts.
    /// </summary>
    public LevelFixture WithAdverts(DesktopAdMode mode = DesktopAdMode.Fill)
    {
        Content.With(AdvertAccount.ResourcePath, File.ReadAllText(Path.Combine(ContentFixture.Game, AdvertAccount.ResourcePath + ".json")));
        _adverts = mode;
        return this;
    }

    /// <summary>Runs frames until the SDK has started and both a rewarded video and an interstitial are loaded.</summary>
    public void WaitForAdverts()
    {
        AdsManager ads = AdsManager.Of(T.Scene)!;
        for (int i = 0; i < 600 && !(Ads.IsRewardedReady(ads.RewardedAdUnitId) && Ads.IsInterstitialReady(ads.InterstitialAdUnitId)); i++)
            T.Step();
        Assert.True(Ads.IsRewardedReady(ads.RewardedAdUnitId), "no rewarded video loaded within 10 s");
    }

    /// <summary>Writes the save file the level will read.</summary>
    public LevelFixture WithSave(Action<Save> change)
    {
        var save = new Save();
        change(save);
        Assert.True(SaveFile.Of(Engine().Engine).Write(save));
        return this;
    }

    /// <summary>Loads the scene and runs its first frame.</summary>
    public GameController Start(string name)
    {
        Engine().Engine.LoadFirstScene(name);
        T.Step();
        return Gc;
    }

    public Save SavedFile() => SaveFile.Of(T.Engine).Load();

    public SceneObject Root(string name) => T.Scene.Roots.Single(r => r.Name == name && !r.IsDestroyed);

    public HeroController Hero(int stage, string name = "hero") => Root(LevelLayout.StageRoot(stage)).FindChild(name)!.GetComponent<HeroController>()!;

    public SceneObject Canvas(string child) => T.Scene.Find("Canvas")!.FindChild(child)!;

    /// <summary>Names of the clips playing on the controller's object now.</summary>
    public List<string> PlayingOnCamera() =>
        [.. Gc.Object.GetComponents<AudioSource>().Where(s => s.IsPlaying && s.Clip is not null).Select(s => s.Clip!.Name)];

    public void Dispose()
    {
        _engine?.Dispose();
        Content.Dispose();
    }
}

/// <summary>Holds keys and the pointer for as long as the test says, written at the start of every frame as a device would.</summary>
internal sealed class KeyDriver : IInputSource
{
    public HashSet<Key> Held { get; } = [];

    public bool PointerHeld { get; set; }

    /// <summary>Where the pointer is, as fractions of the game's area.</summary>
    public Vec2 Pointer { get; set; } = new(0.5f, 0.5f);

    public void Poll(InputState input, double realTime)
    {
        foreach (Key k in Enum.GetValues<Key>())
            input.SetKey(k, Held.Contains(k));
        input.SetPointer(PointerHeld, Pointer);
    }
}

/// <summary>Both analytics services, recording one ordered log of what the game sends them.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    public RecordingAnalytics() => AppEvents = new RecordingAppEvents(Log);

    /// <summary>"name {k=v, ...}" for primary events, "flush", and "app name value {k=v, ...}" for app events.</summary>
    public List<string> Log { get; } = [];

    public RecordingAppEvents AppEvents { get; }

    public void ReportEvent(string name) => Log.Add(name + " {}");

    public void ReportEvent(string name, IEnumerable<KeyValuePair<string, object>> parameters) => Log.Add(name + " " + Format(parameters));

    public void Flush() => Log.Add("flush");

    internal static string Format(IEnumerable<KeyValuePair<string, object>>? parameters) =>
        "{" + string.Join(", ", (parameters ?? []).Select(kv => kv.Key + "=" + Value(kv.Value))) + "}";

    // Text in quotes, integers bare: the type of a value is part of the record.
    private static string Value(object v) => v switch
    {
        string s => "\"" + s + "\"",
        int i => i.ToString(CultureInfo.InvariantCulture),
        _ => "?" + v.GetType().Name,
    };

    /// <summary>The events from the first one named <paramref name="first"/> on, flushes left out.</summary>
    public List<string> From(string first)
    {
        int i = Log.FindIndex(l => l.StartsWith(first + " ", StringComparison.Ordinal) || l.StartsWith("app " + first + " ", StringComparison.Ordinal));
        return i < 0 ? [] : [.. Log.Skip(i).Where(l => l != "flush")];
    }

    public List<string> Names() => [.. Log.Where(l => l != "flush").Select(l => l.StartsWith("app ", StringComparison.Ordinal) ? "app " + l.Split(' ')[1] : l.Split(' ')[0])];
}

internal sealed class RecordingAppEvents(List<string> log) : IAppEventsService
{
    public bool IsInitialized => true;

    public void Initialize(Action onInitialized, Action<bool> onHideGame) => onInitialized();

    public void ActivateApp() { }

    public void LogEvent(string name, float value, IEnumerable<KeyValuePair<string, object>>? parameters) =>
        log.Add("app " + name + " " + value.ToString(CultureInfo.InvariantCulture) + " " + RecordingAnalytics.Format(parameters));
}
