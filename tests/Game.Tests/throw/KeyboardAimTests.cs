using Arcstar.Game.Tests.desktop;
using Arcstar.Platform.Input;

namespace Arcstar.Game.Tests.Throw;

/// <summary>Aiming with the keys: held Space takes aim, the bend keys move it along the pointer's own mapping, the release throws.</summary>
public class KeyboardAimTests
{
    // Point 35 of the 70 lies in the middle of the curve, where the bend shows most.
    private const int Middle = 35;

    private static (Arena Arena, TestKeys Keys, HeroController Hero) Stage()
    {
        Arena a = HeroAimTests.HeroArena();
        var keys = new TestKeys { Script = a.Pointer };
        a.T.Engine.InputSource = keys;
        return (a, keys, HeroAimTests.HeroOf(a));
    }

    private static float PointerAim(float vx)
    {
        (Arena a, _, HeroController hero) = Stage();
        using (a)
        {
            a.Pointer.Down(vx);
            a.T.Step(2);
            return hero.ThrowPath![Middle].X;
        }
    }

    /// <summary>
    /// Steers as a player would, holding the bend key towards <paramref name="target"/> and Shift for the last of
    /// the way, and gives the closest the aim came.
    /// </summary>
    private static float KeyAim(float target)
    {
        (Arena a, TestKeys keys, HeroController hero) = Stage();
        using (a)
        {
            keys.Keys[Key.Space] = true;
            a.T.Step();
            float best = hero.ThrowPath![Middle].X;
            for (int frame = 0; frame < 900 && MathF.Abs(best - target) > 1e-4f; frame++)
            {
                float now = hero.ThrowPath![Middle].X;
                if (MathF.Abs(now - target) < MathF.Abs(best - target)) best = now;
                keys.Keys[Key.Right] = now < target;
                keys.Keys[Key.Left] = now > target;
                keys.Keys[Key.Shift] = MathF.Abs(now - target) < 0.6f;
                a.T.Step();
            }
            return best;
        }
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.25f)]
    [InlineData(0.3f)]
    [InlineData(0.4f)]
    [InlineData(0.5f)]
    [InlineData(0.516f)]
    [InlineData(0.6f)]
    [InlineData(0.7f)]
    [InlineData(0.79f)]
    [InlineData(0.95f)]
    public void The_keys_reach_every_aim_of_the_pointer(float vx)
    {
        float pointer = PointerAim(vx);
        // Finer than a pointer's pixel of a 540-pixel window, where the bend is steepest.
        Assert.Equal(pointer, KeyAim(pointer), 0.05f);
    }

    [Fact]
    public void Space_alone_aims_straight_at_the_end_point_and_its_release_throws()
    {
        (Arena a, TestKeys keys, HeroController hero) = Stage();
        using (a)
        {
            keys.Keys[Key.Space] = true;
            a.T.Step(3);
            Assert.Equal(Arena.EndPoint.X, hero.ThrowPath![Middle].X, 0.05f);
            Assert.False(hero.HasThrown);
            keys.Keys[Key.Space] = false;
            a.T.Step();
            Assert.True(hero.HasThrown);
        }
    }

    [Fact]
    public void A_gamepad_stick_bends_the_aim_as_far_as_the_pointer_goes_and_no_further()
    {
        (Arena a, TestKeys keys, HeroController hero) = Stage();
        using (a)
        {
            keys.Buttons[GamepadButton.A] = true;
            keys.Stick = new Vec2(-1, 0);
            a.T.StepSeconds(3);
            Assert.Equal(PointerAim(0f), hero.ThrowPath![Middle].X, 1e-4f);
            keys.Stick = new Vec2(1, 0);
            a.T.StepSeconds(3);
            Assert.Equal(PointerAim(1f), hero.ThrowPath![Middle].X, 1e-4f);
        }
    }
}
