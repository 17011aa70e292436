/*
 * Runs the window host on an engine that quits in its third update, long before the screenshot is
 * due at 5 s, and checks that the run returns false and leaves no file.
 */
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Hosting.Raylib;

namespace Arcstar.Platform.Tests.Hosting;

[Collection(WindowCollection.Name)]
public class WindowHostTests
{
    [SkippableFact]
    public void A_run_that_ends_before_the_screenshot_time_reports_that_no_screenshot_was_written()
    {
        Display.Require();
        using var t = new TestEngine();
        t.Create("quitter").AddComponent<QuitAfterFrames>();
        string file = Path.Combine(t.DataDirectory, "late.png");

        Assert.False(WindowHost.Run(t.Engine, new WindowOptions { ScreenshotPath = file, ScreenshotAt = 5 }));
        Assert.False(File.Exists(file));
        // Under a second of game time shows that the run ended at the quit and did not wait for
        // the screenshot.
        Assert.True(t.Engine.Time.GameTimeD < 1);
    }
}

public sealed class QuitAfterFrames : Behaviour
{
    private int _frames;

    protected internal override void OnUpdate()
    {
        if (++_frames == 3) Engine.Quit();
    }
}
