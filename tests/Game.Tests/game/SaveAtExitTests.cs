/*
 * Checks what reaches the save file when a run ends with progress still unsaved. Each test makes
 * the file replacement throw while coins are given, so that save fails, then lifts the fault and
 * ends the run. EndRun has to write the owed progress for the current scene only, while a frame
 * that throws, followed by Dispose, has to leave no file.
 */
namespace Arcstar.Game.Tests.game;

/// <summary>The end of a run: in order it saves what is owed, after a crash it writes nothing.</summary>
public sealed class SaveAtExitTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_end_of_a_run_saves_progress_whose_save_failed_and_a_crash_writes_nothing(bool crash)
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout());
        GameController gc = f.Start("level_5");
        Platform.Files.DataFiles files = f.T.Engine.Files;
        files.BeforeReplace = (_, _) => throw new IOException("No space left on device");
        // The fault must be in place during this call, because the gift tries to save at once; the
        // failure does not reach the caller.
        gc.Coins.Gift(50);
        files.BeforeReplace = null;
        string save = Path.Combine(f.T.DataDirectory, BuildSettings.SaveFileName);
        Assert.False(System.IO.File.Exists(save));

        if (crash)
        {
            f.T.Engine.InputSource = new FailingInput();
            Assert.Throws<InvalidOperationException>(() => f.T.Engine.Frame(TestEngine.FrameTime));
            f.T.Engine.Dispose();
            Assert.False(System.IO.File.Exists(save));
        }
        else
        {
            f.T.Engine.EndRun();
            Assert.Equal(50, SaveFormat.Read(System.IO.File.ReadAllBytes(save)).Money);
        }
    }

    [Fact]
    public void A_level_scene_that_has_been_left_saves_nothing_when_the_run_ends()
    {
        using var f = new LevelFixture();
        f.Level(new LevelLayout());
        GameController left = f.Start("level_5");
        f.T.Engine.Files.BeforeReplace = (_, _) => throw new IOException("No space left on device");
        left.Coins.Gift(50);
        f.T.Engine.Files.BeforeReplace = null;
        left.Levels.Restart();
        f.T.Step();
        Assert.NotSame(left, f.Gc);
        f.Gc.Coins.Gift(10);

        f.T.Engine.EndRun();

        // The left scene still owed a save of 50, so a total of 10 shows that only the current
        // controller's progress was written.
        Assert.Equal(10, f.SavedFile().Money);
    }

    private sealed class FailingInput : Platform.Input.IInputSource
    {
        public void Poll(Platform.Input.InputState input, double realTime) => throw new InvalidOperationException("the input device went away");
    }
}
