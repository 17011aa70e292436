/*
 * Runs the command line with one set of bad arguments at a time and checks the refusal it prints.
 * Each theory row pairs a piece of the expected message with raw arguments; the test first makes
 * what the placeholders stand for, then expands arguments and message with the same helper and
 * hands the arguments to CliRun, which runs the program inside the test's process. The last test
 * goes below the command line and asks SceneList directly about a content folder it writes itself.
 */
using Arcstar.Commands;
using Arcstar.Platform.Content;

namespace Arcstar.Cli.Tests;

/// <summary>Bad input of every kind: exit code 2 and one line that says what is wrong and what is allowed, never a stack trace.</summary>
public sealed class BadInputTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each theory row and disposes it afterwards, so
    /// no row sees files that another row left.
    /// </summary>
    private readonly TempFolder _tmp = new();

    public void Dispose() => _tmp.Dispose();

    // "{tmp}" stands for a fresh folder holding a folder "folder.png", "{file}" for a plain file in it; an argument
    // with a line break or a binary start is the text of an input script, written to "{tmp}/script".
    [Theory]
    [InlineData("Unrecognized command or argument '--bogus'", "--bogus")]
    [InlineData("--max-seconds takes a number of seconds above 0 up to 86400 (got 'nan')", "--headless", "--max-seconds", "nan")]
    [InlineData("(got '1e400')", "--headless", "--max-seconds", "1e400")]
    [InlineData("(got 'inf')", "--headless", "--max-seconds", "inf")]
    [InlineData("(got '0')", "--headless", "--max-seconds", "0")]
    [InlineData("--at takes a number of seconds from 0 up to 86400 (got '-1')", "--screenshot", "{tmp}/a.png", "--at", "-1")]
    [InlineData("--seed takes a whole number from 0 to 18446744073709551615 (got 'minus')", "--seed", "minus")]
    [InlineData("(got '-1')", "--seed", "-1")]
    [InlineData("--window takes WIDTHxHEIGHT in pixels, each from 64 to 8192, such as 540x960 (got '1x1')", "--window", "1x1")]
    [InlineData("(got '100000x100000')", "--window", "100000x100000")]
    [InlineData("(got 'big')", "--window", "big")]
    [InlineData("unknown scene 'catalogue' (arcstar --list-scenes lists the scenes)", "--headless", "--scene", "catalogue")]
    [InlineData("unknown scene 'no_such_scene'", "--headless", "--scene", "no_such_scene")]
    [InlineData("--scene needs a scene name", "--headless", "--scene", "")]
    [InlineData("--screenshot needs a window; it cannot be used with --headless", "--headless", "--screenshot", "{tmp}/a.png")]
    [InlineData("--at is the game time of a --screenshot; give --screenshot FILE too", "--at", "2")]
    [InlineData("--at 5 is after --max-seconds 2: the run would end before the screenshot", "--screenshot", "{tmp}/a.png", "--at", "5", "--max-seconds", "2")]
    [InlineData("--screenshot writes a PNG image: give a file name ending in .png (got '{tmp}/shot')", "--screenshot", "{tmp}/shot")]
    [InlineData("--screenshot '{tmp}/folder.png' is a directory", "--screenshot", "{tmp}/folder.png")]
    [InlineData("--screenshot '{file}/a.png': its folder '{file}' is a file", "--screenshot", "{file}/a.png")]
    [InlineData("the folder of --screenshot '{file}/sub/a.png' cannot be created: '{file}' is a file", "--screenshot", "{file}/sub/a.png")]
    [InlineData("input script '{tmp}' is a directory, not a file", "--headless", "--input", "{tmp}")]
    [InlineData("input script '{tmp}/none.txt' does not exist", "--headless", "--input", "{tmp}/none.txt")]
    [InlineData("{tmp}/script:2: unknown command 'wave'", "--headless", "--scene", "sandbox", "--input", "0.5 down 0.5\n1 wave\n")]
    [InlineData("{tmp}/script:2: time 0.5 comes before time 1 of line 1; commands must be in time order", "--headless", "--input", "1 down 0.5\n0.5 up\n")]
    [InlineData("{tmp}/script:1: 'go\\u001b[31m' is not a time in seconds", "--headless", "--input", "go\u001b[31m up\n")]
    [InlineData("{tmp}/script: not a text file (an input script is UTF-8 text, one command a line)", "--headless", "--input", "\u007fELF\u0002\u0001\u0001\0\0\0")]
    [InlineData("unknown scene 'red\\u001b[0m'", "--headless", "--scene", "red\u001b[0m")]
    [InlineData("--stage takes a stage number from 1 to 4 (got '5')", "--headless", "--scene", "level_1", "--stage", "5")]
    [InlineData("--stage starts a level at one of its stages; name the level with --scene too", "--headless", "--stage", "2")]
    [InlineData("--stage needs a level scene; 'sandbox' has no level controller", "--headless", "--scene", "sandbox", "--stage", "2")]
    [InlineData("--ads takes one of fill, nofill, fail, slow, early, off (got 'sometimes')", "--headless", "--ads", "sometimes")]
    public void Bad_input_gives_exit_code_2_and_one_line_that_names_the_problem(string message, params string[] args)
    {
        // Written before the expansion, because its path is what "{file}" turns into. Being a
        // plain file, it makes any path below it impossible, which the "{file}/a.png" and
        // "{file}/sub/a.png" rows depend on.
        string file = _tmp.Write("file", "not a folder");
        // A directory whose name ends in .png satisfies the rule on the file ending, so its row
        // gets as far as the check for a directory.
        Directory.CreateDirectory(_tmp.Combine("folder.png"));
        string[] expanded = [.. args.Select(a => a.Contains('\n') || a.StartsWith('\u007f') ? _tmp.Write("script", a) : Expand(a, file))];
        // Keeps the run's data inside the temporary folder. A row that named --data-dir itself
        // would keep its own value.
        if (!expanded.Contains("--data-dir")) expanded = [.. expanded, "--data-dir", _tmp.Combine("data")];

        (int code, string output, string err) = CliRun.Run(expanded);

        // Compared as one tuple, so a failure shows the exit code together with whatever reached
        // standard output.
        Assert.Equal((2, ""), (code, output));
        Assert.StartsWith("arcstar: ", err);
        Assert.Contains(Expand(message, file), err);
        // TrimEnd drops the closing line break first; otherwise the split would yield an extra
        // empty piece and one line would count as two.
        Assert.Single(err.TrimEnd().Split('\n'));
        // The full name of a .NET exception, as a stack trace prints it, would contain this
        // prefix.
        Assert.DoesNotContain("System.", err);
    }

    // Every catalogued level of the game has its file, so a content folder whose catalogue runs ahead of its scenes
    // stands in for a build that lacks one.
    [Fact]
    public void A_catalogued_scene_without_a_file_is_refused_as_not_written_yet()
    {
        // The catalogue names two scenes and no scene file is written beside it, so the name is
        // known but there is nothing to load.
        _tmp.Write("content/scenes/catalogue.json", """{ "scenes": ["startup", "level_48(Boss)"] }""");
        var store = new ContentStore(_tmp.Combine("content"), new ComponentRegistry());

        // The exception is caught before the command line can print it, so the message checked
        // below has no "arcstar: " prefix.
        UsageException e = Assert.Throws<UsageException>(() => SceneList.CheckStartable(store, "level_48(Boss)"));

        Assert.StartsWith("the scene 'level_48(Boss)' is in the catalogue but this build has no file for it yet", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The path of the plain file goes in last, so its own text is not searched for "{tmp}".
    /// </summary>
    private string Expand(string text, string file) => text.Replace("{tmp}", _tmp.Path, StringComparison.Ordinal).Replace("{file}", file, StringComparison.Ordinal);
}
