using System.Globalization;
using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// A page of the shop window: twelve items on two grids of cells that slide left and right, the unlocked ones shown
/// open, the selected one highlighted, the price of the next random unlock on its button, the free-coins offer and a
/// preview of the selected item. Items are never bought one by one: the random unlock spends the price and unlocks a
/// locked item of the visible grid (<c>ShopPage.Unlock.cs</c>); the grids and their dots are in <c>ShopPage.Grid.cs</c>.
/// Ownership and the selection live in the level's save record; the page shows them and asks the roster to change them.
/// <see cref="CharacterPage"/> and <see cref="TrailPage"/> give what differs between the two kinds.
/// </summary>
public abstract partial class ShopPage : Behaviour
{
    public const int ItemCount = Save.SkinCount;
    private const float FreeCoinsCheckEvery = 1f;

    /// <summary>Dot 1 in its current look.</summary>
    public SceneObject? Dot1Current;

    /// <summary>Dot 2 in its current look.</summary>
    public SceneObject? Dot2Current;

    /// <summary>Dot 1 in its not-current look.</summary>
    public SceneObject? Dot1Other;

    /// <summary>Dot 2 in its not-current look.</summary>
    public SceneObject? Dot2Other;

    /// <summary>The grid shown now; after every slide it is again the one shown.</summary>
    public SceneObject? VisibleGrid;

    /// <summary>The grid out of sight.</summary>
    public SceneObject? HiddenGrid;

    private GameController? _controller;
    private AdsManager? _ads;
    private SceneObject? _freeCoinsLock;
    private bool _started;
    private int _nextPrice;

    /// <summary>The price the unlock button shows: 250 for every unlocked item, up to the page's cap.</summary>
    public int NextPrice => _nextPrice;

    protected GameController? Controller => _controller;

    /// <summary>The parent of both pages, which holds the close button and the markers over the tabs.</summary>
    protected SceneObject? Panel => Transform.Parent?.Object;

    /// <summary>The cell name before the item index ("Cell_char_").</summary>
    protected abstract string CellPrefix { get; }

    /// <summary>The tab to the other page, a child of this one.</summary>
    protected abstract string OtherTab { get; }

    /// <summary>The marker over the other page's tab, a child of the panel.</summary>
    protected abstract string OtherTabAttention { get; }

    protected abstract int PriceCap { get; }

    /// <summary>The kind in the shop's events ("skin", "trail") and the event key of the item's name.</summary>
    protected abstract string EventKind { get; }

    protected abstract string EventNameKey { get; }

    protected abstract bool[] Unlocked(Save save);

    protected abstract int Selected(Save save);

    /// <summary>The next unlock of this page's kind, or <see cref="ShopPrices.NothingLeft"/> when all are unlocked.</summary>
    protected abstract int OwnPrice(Save save);

    /// <summary>The same for the other page's kind.</summary>
    protected abstract int OtherPrice(Save save);

    /// <summary>Makes an unlocked item the selected one, and saves.</summary>
    protected abstract void SelectInRoster(int item);

    /// <summary>Unlocks an item and selects it, and saves.</summary>
    protected abstract void UnlockInRoster(int item);

    /// <summary>Marks an item unlocked and selected in the save record and saves it, touching nothing in the scene.</summary>
    protected abstract void RecordUnlock(int item);

    /// <summary>After the selection changed: the preview follows it.</summary>
    protected virtual void SelectionChanged() { }

    /// <summary>After every refresh.</summary>
    protected virtual void Refreshed() { }

    /// <summary>The item selected now; an index outside the twelve (a damaged save) selects the first.</summary>
    public int CurrentItem => _controller is null ? 0 : InRange(Selected(_controller.Progress));

    protected override void OnCreate() => _controller = GameController.Of(Scene);

    protected override void OnStart()
    {
        _freeCoinsLock = Object.FindChild(ShopNames.FreeCoinsLock);
        _ads = AdsManager.Of(Scene);
        _started = true;
        StartRoutine(WatchFreeCoinsOffer());
    }

    protected override void OnEnable()
    {
        ShowOtherTabAttention();
        Refresh();
        // Hiding the page ended the watch; it goes on whenever the page shows again, so the lock never shows a stale state.
        if (_started) StartRoutine(WatchFreeCoinsOffer());
    }

    protected override void OnDisable()
    {
        Panel?.FindChild(OtherTabAttention)?.SetActive(false);
        GrantRollingPrize();
    }

    /// <summary>A cell's button: selects its item, if it is unlocked and no roulette is running.</summary>
    public void SelectItem(int item)
    {
        if (_rolling || _controller is null || item is < 0 or >= ItemCount || !Unlocked(_controller.Progress)[item]) return;
        ClearSelection();
        SelectInRoster(item);
        Refresh();
        SelectionChanged();
    }

    /// <summary>The free-coins button: a rewarded video, if one is ready.</summary>
    public void ShowFreeCoins()
    {
        _ads?.ShowFreeCoinsOffer();
        _freeCoinsLock?.SetActive(false);
    }

    /// <summary>Shows which items are unlocked and which is selected, the price, and the markers.</summary>
    protected void Refresh()
    {
        if (_controller is null) return;
        Save save = _controller.Progress;
        bool[] unlocked = Unlocked(save);
        int current = CurrentItem;
        _nextPrice = 0;
        for (int i = 0; i < ItemCount; i++)
        {
            SceneObject? cell = FindCell(i);
            if (cell?.GetComponent<Button>() is { } button) button.Interactable = unlocked[i];
            if (!unlocked[i]) continue;
            cell?.FindChild(ShopNames.Open)?.SetActive(true);
            if (i == current) cell?.FindChild(ShopNames.Selection)?.SetActive(true);
            _nextPrice += ShopPrices.PerUnlockedItem;
        }
        _nextPrice = Math.Clamp(_nextPrice, 0, PriceCap);
        SceneObject? unlock = Object.FindChild(ShopNames.UnlockButton);
        if (unlock?.FindChild(ShopNames.Price)?.GetComponent<Text>() is { } price)
            price.Value = _nextPrice.ToString(CultureInfo.InvariantCulture);
        int own = OwnPrice(save);
        bool affordable = save.Money >= own;
        Object.FindChild(ShopNames.UnlockAttention)?.SetActive(affordable);
        ShowOtherTabAttention();
        ShowUnlockState(unlock, allUnlocked: own == ShopPrices.NothingLeft, affordable: save.Money >= _nextPrice);
        Refreshed();
    }

    /// <summary>
    /// With every item unlocked the unlock button gives way to "all unlocked"; while the coins do not reach the price
    /// the button is greyed and the page says so.
    /// </summary>
    private void ShowUnlockState(SceneObject? unlock, bool allUnlocked, bool affordable)
    {
        unlock?.SetActive(!allUnlocked);
        Object.FindChild(ShopNames.AllUnlocked)?.SetActive(allUnlocked);
        Object.FindChild(ShopNames.NotEnoughCoins)?.SetActive(!allUnlocked && !affordable);
        if (unlock?.GetComponent<Button>() is { } button) button.Interactable = affordable;
    }

    private void ShowOtherTabAttention()
    {
        if (_controller is null) return;
        Save save = _controller.Progress;
        Panel?.FindChild(OtherTabAttention)?.SetActive(save.Money >= OtherPrice(save));
    }

    /// <summary>Takes the highlight off every cell of both grids.</summary>
    protected void ClearSelection()
    {
        foreach (SceneObject? grid in (ReadOnlySpan<SceneObject?>)[VisibleGrid, HiddenGrid])
            if (grid is not null)
                foreach (Platform.Core.Transform cell in grid.Transform.Children)
                    cell.Object.FindChild(ShopNames.Selection)?.SetActive(false);
    }

    /// <summary>The cell of an item, on the visible grid or else the hidden one.</summary>
    protected SceneObject? FindCell(int item)
    {
        string name = CellPrefix + item.ToString(CultureInfo.InvariantCulture);
        return VisibleGrid?.FindChild(name) ?? HiddenGrid?.FindChild(name);
    }

    /// <summary>The item of a cell, read from its name: the last two characters without any "_" ("Cell_char_7" is 7).</summary>
    public static int ItemOfCell(string cellName)
    {
        string tail = cellName.Length >= 2 ? cellName[^2..] : cellName;
        return int.TryParse(tail.Replace("_", "", StringComparison.Ordinal), NumberStyles.None, CultureInfo.InvariantCulture, out int v) ? v : -1;
    }

    private static int InRange(int item) => item is >= 0 and < ItemCount ? item : 0;

    /// <summary>Shows the lock over the free-coins button exactly while no rewarded video is ready, checking every second.</summary>
    private IEnumerator<Wait> WatchFreeCoinsOffer()
    {
        while (true)
        {
            if (_freeCoinsLock is not null) _freeCoinsLock.SetActive(_ads is null || !_ads.IsRewardedReady());
            yield return Wait.Seconds(FreeCoinsCheckEvery);
        }
    }
}
