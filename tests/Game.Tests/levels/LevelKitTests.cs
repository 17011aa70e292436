/*
 * Plays levels built from the kit's templates against a private copy of the game's content. One
 * test writes a two-stage level for each world, feeds it scripted throws and reads the outcome
 * back from the analytics log. The other uses the shipped level_1 and clicks through the win and
 * lose windows, following the GameController from scene to scene. The constructor makes the copy
 * and Dispose removes it, so level files written by a test do not reach the real content.
 */
using System.Text.Json;
using Arcstar.Platform.Hosting;
using Arcstar.Platform.UI;

namespace Arcstar.Game.Tests.levels;

/// <summary>Levels written on the kit of the game's content, as a designer writes them.</summary>
public sealed class LevelKitTests : IDisposable
{
    // A copy of the game's content, so that a test can add level files of its own beside the kit.
    private readonly string _content = Path.Combine(Path.GetTempPath(), "arcstar-kit-" + Guid.CreateVersion7().ToString("N"));

    public LevelKitTests()
    {
        // The whole tree is copied because levels refer to templates by path. The target folder
        // has a fresh name, so File.Copy, which refuses to overwrite, meets no existing file.
        foreach (string file in Directory.EnumerateFiles(ContentFixture.Game, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(_content, Path.GetRelativePath(ContentFixture.Game, file));
            // Files are enumerated without their folders, so each parent is created first;
            // creating one that exists does nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
    }

    public void Dispose()
    {
        // An IOException, for example from a file still held open, is swallowed so that clean-up
        // cannot fail a test that has passed.
        try { Directory.Delete(_content, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>A level of two stages (3 and 4) in <paramref name="world"/>: two enemies in a line, then one.</summary>
    private static string TwoStageLevel(string world) => $$"""
        { "objects": [
            { "template": "prebaf/kit/camera", "overrides": [ { "type": "GameController", "Stage": 3, "StageCount": 2,
                "Stages": [null, null, "Stage3", "Stage4"], "Floors": [null, null, "Stage3/arena/floor", "Stage4/arena/floor"] } ] },
            { "template": "prebaf/kit/{{world}}/look" },
            { "template": "prebaf/kit/level" },
            { "template": "prebaf/kit/canvas" },
            { "name": "Stage3", "position": [0, 0, 150], "children": [
                { "name": "3_allObjects" },
                { "template": "prebaf/kit/{{world}}/arena" },
                { "template": "prebaf/kit/hero_spot", "position": [3, 0, 20] },
                { "template": "prebaf/kit/enemy/stationary", "position": [3, 0, 31] },
                { "template": "prebaf/kit/enemy/stationary", "position": [3, 0, 38] } ] },
            { "name": "Stage4", "position": [0, 0, 225], "children": [
                { "name": "4_allObjects" },
                { "template": "prebaf/kit/{{world}}/arena" },
                { "template": "prebaf/kit/hero_spot", "position": [3, 0, 20] },
                { "template": "prebaf/kit/enemy/stationary", "position": [3, 0, 36] } ] } ] }
        """;

    /// <summary>
    /// One straight throw for each stage: the press at 1.0 s is for stage 3 and the one at 8.0 s
    /// for stage 4, which must have started by then. The enemies stand at x 3, the same x as the
    /// hero's spot, so the same aim serves both.
    /// </summary>
    private const string StraightThrows = """
        1.0 down 0.516 0.3
        1.6 up
        8.0 down 0.516 0.3
        8.6 up
        """;

    [Theory]
    [InlineData("dojo")]
    [InlineData("snow")]
    [InlineData("cave")]
    [InlineData("space")]
    public void A_two_stage_level_written_on_the_kit_plays_through_in_every_world(string world)
    {
        File.WriteAllText(Path.Combine(_content, "scenes", "kit_" + world + ".json"), TwoStageLevel(world));
        using var t = new TestEngine(_content, assemblies: [GameAssembly.Assembly]);
        t.Engine.InputSource = new ScriptInputSource(InputScript.Parse(StraightThrows));
        t.Engine.LoadFirstScene("kit_" + world);
        // 16 s leaves more than 7 s after the last release at 8.6 s for the throw to end and the
        // level to finish.
        t.StepSeconds(16);
        // The engine is closed before the log is read, so that events not yet flushed are in the
        // file. The TestEngine itself is disposed only at the end of the test.
        t.Engine.Dispose();

        // Results are gathered in log order, so the comparison below also proves that stage 3 ends
        // before stage 4 and the level after both, with no further finish event.
        var finished = new List<string>();
        foreach (string line in File.ReadAllLines(Path.Combine(t.DataDirectory, "analytics.jsonl")))
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement p = doc.RootElement.GetProperty("params");
            string name = doc.RootElement.GetProperty("event").GetString()!;
            if (name == "stage_finish") finished.Add($"stage {p.GetProperty("stage_number").GetInt32()} {p.GetProperty("result").GetString()}");
            if (name == "level_finish") finished.Add("level " + p.GetProperty("result").GetString());
        }
        Assert.Equal(["stage 3 win", "stage 4 win", "level win"], finished);
    }

    [Fact]
    public void The_kits_windows_reach_the_main_camera_claim_banks_and_goes_on_and_retry_restarts()
    {
        using var t = new TestEngine(_content, assemblies: [GameAssembly.Assembly]);
        t.Engine.LoadFirstScene("level_1");
        t.Step();
        // Kept so that the later scenes' controllers can be compared with it; a different instance
        // proves that the scene was really loaded anew.
        GameController first = GameController.Of(t.Scene)!;
        UISystem ui = t.Engine.GetSystem<UISystem>();

        // The window is opened directly instead of by winning, so this test covers only the
        // window's wiring and what the claim does.
        first.Ui!.ShowWin();
        Assert.True(ui.Click("Canvas/WinWindow/Level_stuff/Button_claim_bonus"));
        t.StepSeconds(0.5);
        Save saved = SaveFile.Of(t.Engine).Load();
        // Claiming adds 100 coins to an empty purse and moves the counter from 1 to 2, and the
        // save on disk already has both.
        Assert.Equal((100, 2), (saved.Money, saved.CurrLevel));
        Assert.Equal("level_2", t.Scene.Name);
        GameController next = GameController.Of(t.Scene)!;
        Assert.NotSame(first, next);

        next.Ui!.LoseWindow!.SetActive(true);
        Assert.True(ui.Click("Canvas/LoseWindow/Button_restart"));
        t.Step();
        // Restarting keeps the scene's name, so only the new controller instance shows that the
        // level was loaded again.
        Assert.NotSame(next, GameController.Of(t.Scene));
        Assert.Equal("level_2", t.Scene.Name);
    }
}
