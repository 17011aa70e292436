using Arcstar.Game.Tests.game;
using Arcstar.Platform.Services;
using Arcstar.Platform.UI;

namespace Arcstar.Game.Tests.shop;

/// <summary>
/// The first level of the game's own content, started on a save the test writes, with the shop a click away and the
/// analytics recorded in order.
/// </summary>
internal sealed class ShopFixture : IDisposable
{
    public const string Window = "Canvas/shop_lobbi/Window/";
    public const string Characters = Window + "Character_page/";
    public const string Trails = Window + "Trail_page/";

    public ShopFixture(Action<Save>? save = null, ulong seed = 1)
    {
        T = new TestEngine(ContentFixture.Game, seed, assemblies: [GameAssembly.Assembly]);
        AnalyticsServices services = T.Engine.GetSystem<AnalyticsServices>();
        services.Analytics = Events;
        services.AppEvents = Events.AppEvents;
        var s = new Save { TutorialComplete = true };
        save?.Invoke(s);
        Assert.True(SaveFile.Of(T.Engine).Write(s));
        T.Engine.LoadFirstScene("level_1");
        T.Step();
    }

    public TestEngine T { get; }

    public RecordingAnalytics Events { get; } = new();

    public GameController Gc => GameController.Of(T.Scene)!;

    public CharacterPage CharacterPage => Find(Characters).GetComponent<CharacterPage>()!;

    public TrailPage TrailPage => Find(Trails).GetComponent<TrailPage>()!;

    public SceneObject ShopWindow => Gc.Ui!.ShopPanel!;

    /// <summary>The stage-1 hero in the level now (the roster may have replaced it).</summary>
    public HeroController Hero => Gc.Hero!;

    /// <summary>Clicks a control as an input script would; false when it is missing or cannot be used.</summary>
    public bool Click(string path) => T.Engine.GetSystem<UISystem>().Click(path);

    /// <summary>Opens the shop from the lobby and waits for the slide in.</summary>
    public ShopFixture OpenShop()
    {
        Assert.True(Click("Canvas/Lobby_window/Button_shop"));
        T.StepSeconds(0.5);
        return this;
    }

    public ShopFixture ShowTrails()
    {
        Assert.True(Click(Characters + "Tab_trails"));
        T.Step();
        return this;
    }

    /// <summary>The cell of an item on either grid of a page ("Cell_char_7").</summary>
    public static SceneObject Cell(ShopPage page, int item)
    {
        string name = (page is CharacterPage ? "Cell_char_" : "Cell_trail_") + item;
        return page.Object.FindChild("Grid_area/Grid_1/" + name) ?? page.Object.FindChild("Grid_area/Grid_2/" + name)!;
    }

    public static bool Shows(ShopPage page, string child) => page.Object.FindChild(child)?.ActiveSelf == true;

    /// <summary>An object below "Canvas", shown or not.</summary>
    public SceneObject Find(string path) =>
        T.Scene.Find("Canvas")!.FindChild(path["Canvas/".Length..].TrimEnd('/')) ?? throw new InvalidOperationException("no object at " + path);

    public Save Saved() => SaveFile.Of(T.Engine).Load();

    public void Dispose() => T.Dispose();
}
