using Arcstar.Platform.UI;

namespace Arcstar.Game;

/// <summary>
/// The random unlock: the button spends the price shown and unlocks a locked item of the visible grid. With one
/// such item it is unlocked at once; with more, a roulette first jumps between them, twenty draws 0.1 s apart, and the
/// last draw wins. While it rolls, the arrows, the other tab, the close button and the cells do nothing.
/// </summary>
public abstract partial class ShopPage
{
    public const int RouletteDraws = 20;
    public const float RouletteStep = 0.1f;

    private bool _rolling;
    private SceneObject? _chosenGrid;
    private List<SceneObject>? _candidates;
    private SceneObject? _lastPick;

    /// <summary>The roulette is running.</summary>
    public bool IsRolling => _rolling;

    /// <summary>The random-unlock button.</summary>
    public void BuyRandom()
    {
        if (_controller is null || _controller.Coins.Balance < _nextPrice || _rolling) return;
        _chosenGrid = VisibleGrid is { ActiveSelf: true } ? VisibleGrid : HiddenGrid;
        List<SceneObject> candidates = LockedCells(_chosenGrid);
        if (candidates.Count == 0) return;
        if (candidates.Count == 1)
        {
            SceneObject cell = candidates[0];
            ClearSelection();
            Object.FindChild(ShopNames.UnlockAttention)?.SetActive(false);
            _controller.Coins.Spend(_nextPrice);
            cell.FindChild(ShopNames.Selection)?.SetActive(true);
            cell.FindChild(ShopNames.Open)?.SetActive(true);
            Unlock(cell, direct: true);
            return;
        }
        _rolling = true;
        SetRollingButtons(usable: false);
        ClearSelection();
        Object.FindChild(ShopNames.UnlockAttention)?.SetActive(false);
        _controller.Coins.Spend(_nextPrice);
        _candidates = candidates;
        _lastPick = null;
        Engine.RunEnding += GrantRollingPrize;
        StartRoutine(Roulette());
    }

    /// <summary>The cells of a grid whose item is locked, in the grid's order.</summary>
    private List<SceneObject> LockedCells(SceneObject? grid)
    {
        var cells = new List<SceneObject>();
        if (grid is null || _controller is null) return cells;
        bool[] unlocked = Unlocked(_controller.Progress);
        foreach (Platform.Core.Transform child in grid.Transform.Children)
        {
            int item = ItemOfCell(child.Object.Name);
            if (child.Object.FindChild(ShopNames.Open) is { ActiveSelf: true }) continue;
            if (item is >= 0 and < ItemCount && !unlocked[item]) cells.Add(child.Object);
        }
        return cells;
    }

    private IEnumerator<Wait> Roulette()
    {
        // The countdown in 32-bit steps of 0.1 from 2 reaches a hair below 0 after the 20th draw.
        float left = RouletteDraws * RouletteStep;
        do
        {
            left -= RouletteStep;
            _lastPick?.FindChild(ShopNames.Selection)?.SetActive(false);
            _lastPick = _candidates![Random.Range(0, _candidates.Count)];
            _lastPick.FindChild(ShopNames.Selection)?.SetActive(true);
            yield return Wait.Seconds(RouletteStep);
        }
        while (left > 0);
        FinishRoulette();
    }

    private void FinishRoulette()
    {
        if (!_rolling || _lastPick is null) return;
        Engine.RunEnding -= GrantRollingPrize;
        SetRollingButtons(usable: true);
        SceneObject prize = _lastPick;
        prize.FindChild(ShopNames.Open)?.SetActive(true);
        _rolling = false;
        Unlock(prize, direct: false);
        _candidates = null;
        _lastPick = null;
    }

    /// <summary>
    /// The coins were spent at the press; should the roulette be cut short (the page hidden by a scene load, the game
    /// quit), its prize is recorded and saved at once, so the coins are never spent for nothing. In the scene only the
    /// buttons are given back: it may be on its way out.
    /// </summary>
    private void GrantRollingPrize()
    {
        if (!_rolling) return;
        _rolling = false;
        Engine.RunEnding -= GrantRollingPrize;
        SetRollingButtons(usable: true);
        if (_candidates is not { Count: > 0 } candidates) return;
        SceneObject prize = _lastPick ?? candidates[Random.Range(0, candidates.Count)];
        RecordUnlock(ItemOfCell(prize.Name));
        _candidates = null;
        _lastPick = null;
    }

    /// <summary>Grants a cell's item, shows the page anew and reports the unlock.</summary>
    private void Unlock(SceneObject cell, bool direct)
    {
        int item = ItemOfCell(cell.Name);
        UnlockInRoster(item);
        Refresh();
        SelectionChanged();
        _controller!.Analytics.SendEvent(ShopEvents.SkinUnlock, ShopEvents.ForSkinUnlock(EventKind, EventNameKey, item, _nextPrice, direct), false);
        _controller.Analytics.SendAppEvent(ShopEvents.ItemPurchased, _nextPrice, ShopEvents.ForItemPurchased(EventKind, item));
    }

    /// <summary>The arrows, the first button of the other tab and the close button, in that order.</summary>
    private void SetRollingButtons(bool usable)
    {
        Use(Object.FindChild(ShopNames.ArrowLeft)?.GetComponent<Button>());
        Use(Object.FindChild(ShopNames.ArrowRight)?.GetComponent<Button>());
        Use(Object.FindChild(OtherTab)?.GetComponentInChildren<Button>(includeInactive: true));
        Use(Panel?.FindChild(ShopNames.CloseButton)?.GetComponent<Button>());

        void Use(Button? b)
        {
            if (b is not null) b.Interactable = usable;
        }
    }
}
