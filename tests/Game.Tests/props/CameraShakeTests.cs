/*
 * Checks the camera's shake: how long it lasts, how far it strays, that it ends exactly at rest,
 * and how the screen shake and vibration settings affect it. Camera builds an arena with nothing
 * but a floor added, and JitteredFrames steps it while comparing the camera with the pose noted
 * before the shake.
 */
using Arcstar.Game.Tests.Throw;
using Arcstar.Platform.Services;

namespace Arcstar.Game.Tests.Props;

public class CameraShakeTests
{
    private static Arena Camera()
    {
        var a = new Arena("""{ "name": "floor" }""");
        a.T.Step();
        return a;
    }

    /// <summary>Frames until the camera is back at its resting pose, each jittered within the intensity.</summary>
    private static int JitteredFrames(Arena a, Transform camera, Vec3 position, Quat rotation, Action<int>? onFrame = null)
    {
        // Counts the frames spent away from rest; the frame that restores the pose is not counted.
        // A shake that never ended would return 100 and fail the caller's comparison.
        int frames = 0;
        while (frames < 100)
        {
            onFrame?.Invoke(frames);
            a.T.Step();
            // The comparison is exact, so the shake has to put the stored pose back, not merely
            // come close to it.
            if (camera.LocalPosition == position && camera.LocalRotation == rotation) return frames;
            Assert.True(Vec3.Distance(camera.LocalPosition, position) <= 0.03f + 1e-6f, $"frame {frames + 1}: {camera.LocalPosition}");
            frames++;
        }
        return frames;
    }

    [Fact]
    public void A_shake_jitters_the_camera_for_15_frames_and_puts_it_back_in_the_16th()
    {
        using Arena a = Camera();
        Transform camera = a.Find("Main Camera").Transform;
        Vec3 position = camera.LocalPosition;
        Quat rotation = camera.LocalRotation;
        CameraShake shake = camera.Object.GetComponent<CameraShake>()!;
        shake.Shake();

        Assert.Equal(15, JitteredFrames(a, camera, position, rotation));
        Assert.False(shake.IsShaking);
    }

    [Fact]
    public void With_the_screen_shake_set_off_the_camera_stays_at_rest_and_the_random_numbers_run_as_with_it_on()
    {
        // Each call builds a new arena, so the two runs differ only in the setting. The number
        // drawn at the end depends on how many were drawn before it, which exposes a shake that
        // skips its draws when it is switched off.
        uint NextAfterShake(bool shakeOn, out bool moved)
        {
            using Arena a = Camera();
            a.T.Engine.GetSystem<SettingsSystem>().Change(s => s.ScreenShake = shakeOn);
            Transform camera = a.Find("Main Camera").Transform;
            Vec3 rest = camera.LocalPosition;
            camera.Object.GetComponent<CameraShake>()!.Shake();
            moved = false;
            // 20 frames cover the 15 jittered ones and the return in the 16th.
            for (int i = 0; i < 20; i++)
            {
                a.T.Step();
                moved |= camera.LocalPosition != rest;
            }
            return a.T.Engine.Random.NextUInt();
        }

        uint on = NextAfterShake(true, out bool movedOn);
        uint off = NextAfterShake(false, out bool movedOff);
        Assert.True(movedOn);
        Assert.False(movedOff);
        Assert.Equal(on, off);
    }

    [Fact]
    public void A_shake_during_a_shake_starts_it_anew_and_returns_to_the_first_resting_pose()
    {
        using Arena a = Camera();
        Transform camera = a.Find("Main Camera").Transform;
        Vec3 position = camera.LocalPosition;
        Quat rotation = camera.LocalRotation;
        CameraShake shake = camera.Object.GetComponent<CameraShake>()!;
        shake.Shake();

        int frames = JitteredFrames(a, camera, position, rotation, f =>
        {
            // The callback runs before the step, so five frames (0 to 4) have been jittered when
            // the second shake begins. Its own 15 follow, which makes 5 + 15 = 20.
            if (f == 5) shake.Shake();
        });
        Assert.Equal(20, frames);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Each_shake_asks_for_one_haptic_pulse_while_vibration_is_on(bool vibration, int pulses)
    {
        using Arena a = Camera();
        a.Gc.Progress.VibrationEnabled = vibration;
        CameraShake shake = a.Find("Main Camera").GetComponent<CameraShake>()!;
        shake.Shake();
        // After three frames the first shake is still running, so the pulse is counted per call
        // and not per finished shake.
        a.T.Step(3);
        shake.Shake();
        Assert.Equal(pulses, a.T.Engine.GetSystem<Haptics>().PulseCount);
    }
}
