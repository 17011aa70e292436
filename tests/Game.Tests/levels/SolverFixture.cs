/*
 * Gives a test its own copy of the game's content in a temporary folder and writes generated
 * levels into it. Level builds the scene's JSON around the objects it is given, which Enemy and
 * Wall supply as text, and returns the fixture so that calls can be chained. Root is the content
 * folder to hand to an engine or solver, and Dispose deletes it, so whatever reads from it should
 * be finished by then.
 */
namespace Arcstar.Game.Tests.levels;

/// <summary>
/// A copy of the game's content with levels of a test's own: one stage each on the level kit, the hero at (3, 0, 20)
/// of the stage facing +z, and whatever the test puts in front of it.
/// </summary>
internal sealed class SolverFixture : IDisposable
{
    public SolverFixture()
    {
        Root = Path.Combine(Path.GetTempPath(), "arcstar-solver-" + Guid.CreateVersion7().ToString("N"));
        CopyFolder(ContentFixture.Game, Root);
    }

    public string Root { get; }

    /// <summary>Writes a level of one stage, stage <paramref name="stage"/>, holding <paramref name="things"/> (JSON objects).</summary>
    public SolverFixture Level(string name, int stage, string flags, params string[] things)
    {
        string root = "Stage" + stage;
        // Stages are listed from 1, so the earlier ones are filled with null: stage 3 gives null,
        // null, "Stage3". The floors below follow the same pattern.
        string[] stages = [.. Enumerable.Range(1, stage).Select(s => s == stage ? $"\"{root}\"" : "null")];
        // For stage 3 the count is 5 - 3 = 2 and the root stands at z = 75 * 2 = 150. The flags go
        // in as they are, ahead of "Stage", so text that is not empty must end with a comma.
        string json = $$"""
            { "objects": [
              { "template": "prebaf/kit/camera", "overrides": [ { "type": "GameController", {{flags}}
                  "Stage": {{stage}}, "StageCount": {{5 - stage}},
                  "Stages": [{{string.Join(", ", stages)}}], "Floors": [{{string.Join(", ", stages.Select(s => s == "null" ? s : $"\"{root}/arena/floor\""))}}] } ] },
              { "template": "prebaf/kit/dojo/look" },
              { "template": "prebaf/kit/level" },
              { "template": "prebaf/kit/canvas" },
              { "name": "{{root}}", "position": [0, 0, {{75 * (stage - 1)}}], "children": [
                  { "name": "{{stage}}_allObjects" },
                  { "template": "prebaf/kit/dojo/arena" },
                  { "template": "prebaf/kit/hero_spot", "position": [3, 0, 20] }
                  {{string.Concat(things.Select(t => ", " + t))}} ] }
            ] }
            """;
        // Replaces a level of the same name in the copy, so a test can reuse a shipped level's
        // name.
        File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json);
        return this;
    }

    /// <summary>
    /// The position is relative to the stage, like the hero's (3, 0, 20). Invariant formatting
    /// matters because a decimal comma would split one coordinate into two.
    /// </summary>
    public static string Enemy(string name, float x, float z) =>
        FormattableString.Invariant($$"""{ "name": "{{name}}", "template": "prebaf/kit/enemy/stationary", "position": [{{x}}, 0, {{z}}] }""");

    public static string Wall(float x, float z, float width) =>
        FormattableString.Invariant($$"""{ "template": "prebaf/kit/wall", "position": [{{x}}, 1.5, {{z}}], "scale": [{{width}}, 3, 0.6] }""");

    /// <summary>
    /// Copies the files of a folder, then calls itself for each subfolder, creating every target
    /// before anything is put in it.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string file in Directory.EnumerateFiles(from))
            File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (string dir in Directory.EnumerateDirectories(from))
            CopyFolder(dir, Path.Combine(to, Path.GetFileName(dir)));
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
