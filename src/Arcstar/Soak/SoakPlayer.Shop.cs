using Arcstar.Game;

namespace Arcstar.Soak;

/// <summary>
/// Now and then, before the first throw of a level, a visit to the shop: a few random presses of its controls (the
/// random unlock, which spends coins whether or not the grid on show has anything left, the free coins, the other
/// page, a cell, the arrows), then its close.
/// </summary>
internal sealed partial class SoakPlayer
{
    private const float ShopChance = 0.25f;
    private const string ShopWindow = "Window";
    private const string LobbyWindow = "Lobby_window";
    private const string CharacterPage = "Character_page", TrailPage = "Trail_page";
    private const string FreeCoinsButton = "Button_free_coins";
    private const string GridArea = "Grid_area";
    // The window slides in for 0.35 s and a roulette runs for 2 s; a player waits for both.
    private const float ShopOpenWait = 0.6f;
    private const float RouletteWait = 2.5f;

    private bool _shopVisited;
    private string _page = CharacterPage;

    private bool MaybeVisitShop(GameController level, UIManager ui)
    {
        if (_shopVisited || ui.ShopPanel?.FindChild(ShopWindow) is not { } window) return false;
        SceneObject? button = ui.Object.FindChild(LobbyWindow + "/" + UiNames.ShopButton);
        if (!Open(button)) return false;
        _shopVisited = true;
        if (choices.Value >= ShopChance) return false;
        Then(Pause(0.2f, 1f), "open shop", () => Click(button!.Path));
        Then(ShopOpenWait, null, () => { });
        int presses = choices.Range(1, 5);
        for (int i = 0; i < presses; i++)
        {
            float r = choices.Value;
            if (r < 0.35f)
            {
                Then(Pause(0.3f, 1f), "shop unlock", () => Click(Below(window, _page + "/" + ShopNames.UnlockButton)));
                Then(RouletteWait, null, () => { });
            }
            else if (r < 0.55f)
            {
                Then(Pause(0.3f, 1f), null, () => PressFreeCoins(window));
            }
            else if (r < 0.7f)
            {
                Then(Pause(0.3f, 1f), "shop page", () => OtherPage(window));
            }
            else if (r < 0.9f)
            {
                int pick = choices.Range(0, 12);
                Then(Pause(0.3f, 1f), "shop cell", () => PressCell(window, pick));
            }
            else
            {
                string arrow = choices.Value < 0.5f ? ShopNames.ArrowLeft : ShopNames.ArrowRight;
                Then(Pause(0.3f, 1f), "shop arrow", () => Click(Below(window, _page + "/" + arrow)));
            }
        }
        Then(Pause(0.3f, 1.5f), "close shop", () => Click(Below(window, ShopNames.CloseButton)));
        Then(ShopOpenWait, null, () => { });
        return true;
    }

    /// <summary>A player cannot press through the lock shown while no video is ready.</summary>
    private void PressFreeCoins(SceneObject window)
    {
        if (Open(window.FindChild(_page + "/" + ShopNames.FreeCoinsLock)))
        {
            Count("shop free coins locked");
            return;
        }
        Count("shop free coins");
        Click(Below(window, _page + "/" + FreeCoinsButton));
    }

    private void OtherPage(SceneObject window)
    {
        Click(Below(window, _page + "/" + (_page == CharacterPage ? ShopNames.TabToTrails : ShopNames.TabToCharacters)));
        _page = _page == CharacterPage ? TrailPage : CharacterPage;
    }

    /// <summary>One of the cells of the grid on show, the one the player can reach.</summary>
    private void PressCell(SceneObject window, int pick)
    {
        var cells = new List<SceneObject>();
        foreach (Platform.Core.Transform grid in window.FindChild(_page + "/" + GridArea)?.Transform.Children ?? [])
            foreach (Platform.Core.Transform cell in grid.Children)
                if (cell.Object.ActiveInHierarchy) cells.Add(cell.Object);
        if (cells.Count > 0) Click(cells[pick % cells.Count].Path);
    }

    private static string Below(SceneObject root, string path) => root.Path + "/" + path;
}
