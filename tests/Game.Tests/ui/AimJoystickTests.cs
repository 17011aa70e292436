/*
 * Presses, drags and releases a simulated pointer on a started level and reads the HELPER object
 * of the canvas after each step. Its CanvasGroup's alpha and the joystick's IsShowing tell whether
 * the hint is visible, and the positions of two children tell where ring and knob are. Input is
 * only picked up when time is stepped, so each change of the pointer is followed by a step.
 */
using Arcstar.Game.Tests.game;
using Arcstar.Platform.UI;

namespace Arcstar.Game.Tests.ui;

/// <summary>The touch-aiming hint marks the press and follows the pointer while the hero aims, and only then.</summary>
public class AimJoystickTests
{
    [Fact]
    public void The_ring_stays_where_the_press_began_the_knob_follows_the_pointer_and_neither_shows_on_release_or_after_the_throw()
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout { KitCanvas = true });
        f.Start(new LevelLayout().Name);
        f.T.StepSeconds(1);
        SceneObject helper = f.Canvas("HELPER");
        AimJoystick joystick = helper.GetComponent<AimJoystick>()!;
        CanvasGroup group = helper.GetComponent<CanvasGroup>()!;
        RectTransform area = helper.GetComponent<RectTransform>()!;
        Vec2 At(string child) => helper.FindChild(child)!.GetComponent<RectTransform>()!.AnchoredPosition;
        // Pointer positions are fractions of the screen and anchored ones count from the middle:
        // 0.4 across an area 1000 wide gives (0.4 - 0.5) * 1000 = -100.
        Vec2 Expected(Vec2 p) => new((p.X - 0.5f) * area.Size.X, (p.Y - 0.5f) * area.Size.Y);
        Assert.Equal(0, group.Alpha);

        f.Keys.Pointer = new Vec2(0.4f, 0.3f);
        f.Keys.PointerHeld = true;
        f.T.Step();
        Assert.True(joystick.IsShowing);
        Assert.Equal(1, group.Alpha);
        // The pointer moves while still held, so the ring must keep the old position.
        f.Keys.Pointer = new Vec2(0.7f, 0.35f);
        f.T.Step(3);
        Assert.Equal(Expected(new Vec2(0.4f, 0.3f)), At(AimJoystick.CrossName));
        Assert.Equal(Expected(new Vec2(0.7f, 0.35f)), At(AimJoystick.HandName));

        f.Keys.PointerHeld = false;
        f.T.Step();
        Assert.False(joystick.IsShowing);
        Assert.Equal(0, group.Alpha);

        // After the stage's throw a press aims at nothing and shows nothing.
        f.Hero(1).HasThrown = true;
        f.Keys.PointerHeld = true;
        f.T.Step(2);
        Assert.False(joystick.IsShowing);
    }
}
