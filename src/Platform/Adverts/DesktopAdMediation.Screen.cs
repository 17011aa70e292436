namespace Arcstar.Platform.Adverts;

/// <summary>The advert on screen: its clock, its reward, its close button under the pointer or a script's click.</summary>
public sealed partial class DesktopAdMediation
{
    private bool _pressedOnClose;

    /// <summary>Closes the advert on screen as its close button does; false while there is none or its button has not appeared.</summary>
    public bool PressClose()
    {
        if (OnScreen is not { CanClose: true } shown) return false;
        OnScreen = null;
        _pressedOnClose = false;
        Hidden(shown.Format, shown.AdUnitId);
        return true;
    }

    private void AdvanceAdvert(float dt)
    {
        ShownAdvert shown = OnScreen!;
        shown.Elapsed += dt;
        if (shown.Format != AdFormat.Rewarded || shown.RewardGranted) return;
        if (Mode == DesktopAdMode.Early && shown.Elapsed >= EarlyCloseSeconds)
        {
            Engine.Log.Info($"adverts: the rewarded video of {shown.AdUnitId} closed before its end");
            OnScreen = null;
            Hidden(shown.Format, shown.AdUnitId);
            return;
        }
        if (shown.Elapsed < shown.Length) return;
        shown.RewardGranted = true;
        Rewarded(shown.AdUnitId);
    }

    /// <summary>The close button answers a press and release over it, or a script's click; the game below gets nothing.</summary>
    private void ReadAdvertInput(bool pointerWasHeld)
    {
        Input.InputState input = Engine.Input;
        if (OnScreen is not null)
        {
            if (input.TakeClick(CloseButtonPath) && !PressClose())
                Engine.Log.Warn($"click {CloseButtonPath}: the control cannot be used now");
            // By index: the list's enumerator through its interface would be allocated every frame of the advert.
            for (int i = 0; i < input.Clicks.Count; i++)
                Engine.Log.Warn($"click {input.Clicks[i]}: an advert covers the window");
            // Without a mouse, the keys and a gamepad that press a window's buttons close the advert once it may close.
            if (OnScreen is { CanClose: true } && (input.GetKeyDown(Input.Key.Enter) || input.GetKeyDown(Input.Key.Escape) ||
                input.GetButtonDown(Input.GamepadButton.A) || input.GetButtonDown(Input.GamepadButton.B)))
                PressClose();
            bool over = OnScreen is { CanClose: true } && Layout.CloseButton.Contains(PointerInWindow());
            bool held = input.PointerHeld;
            if (held && !pointerWasHeld) _pressedOnClose = over;
            else if (!held && pointerWasHeld && _pressedOnClose && over) PressClose();
            if (!held) _pressedOnClose = false;
        }
        // Also in the frame it closed itself: the press on its way still belongs to it.
        input.Withhold();
    }

    /// <summary>The pointer in window pixels from the top left: the game's area lies above the banner's strip.</summary>
    private Vec2 PointerInWindow()
    {
        Vec2 p = Engine.Input.PointerScreen;
        return new Vec2(p.X, Engine.Screen.WindowHeight - (p.Y + Engine.Screen.BottomInset));
    }
}
