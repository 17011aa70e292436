/*
 * Runs the help and listing options through CliRun and checks the text they print on standard
 * output. The checks look for chosen words and lines instead of comparing whole pages, so wording
 * around them can change freely.
 */
namespace Arcstar.Cli.Tests;

/// <summary>What a newcomer reads first: the help, with the script format and exit codes, and the list of scenes.</summary>
public sealed class HelpTests
{
    [Fact]
    public void Help_lists_every_option_then_the_input_format_the_developer_keys_the_files_and_the_exit_codes()
    {
        (int code, string output, _) = CliRun.Run("--help");
        Assert.Equal(0, code);
        // The space added to each name makes it match as a whole word's end: "--scene " is not
        // satisfied by "--list-scenes ".
        foreach (string o in new[] { "--scene", "--list-scenes", "--headless", "--input", "--record", "--max-seconds", "--screenshot", "--at", "--window", "--data-dir", "--config-dir", "--seed", "--dev", "--verbose" })
            Assert.Contains(o + " ", output);
        foreach (string words in new[] { "T down X [Y]", "T click PATH", "Y is 0.5 when left out", "2 wins the stage", "T pad BUTTON [down|up]", "~/.config/arcstar", "~/.local/share/arcstar", "Exit codes: 0 done; 1 internal fault" })
            Assert.Contains(words, output);
        // This name must stay out of the public help.
        Assert.DoesNotContain("first-frame-probe", output);
    }

    [Fact]
    public void A_tool_s_help_is_its_own()
    {
        (int code, string output, _) = CliRun.Run("save", "--help");
        Assert.Equal(0, code);
        Assert.Contains("show", output);
        // Text of the main help must not spill into the help of a subcommand.
        Assert.DoesNotContain("Input script", output);
    }

    [Fact]
    public void A_tool_with_a_required_option_shows_its_help_when_asked_without_it()
    {
        (int code, string output, string err) = CliRun.Run("soak", "--help");
        // Empty standard error shows that asking for help comes before the complaint about the
        // missing --plays.
        Assert.Equal((0, ""), (code, err));
        Assert.Contains("--plays <N> (REQUIRED)", output);
    }

    [Fact]
    public void List_scenes_gives_the_scenes_that_exist_with_their_build_index()
    {
        (int code, string output, string err) = CliRun.Run("--list-scenes");
        Assert.True(code == 0, err);
        string[] lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // This overload compares whole lines, so the layout counts too: the index is right-aligned
        // in five columns, followed by two spaces.
        Assert.Contains("    0  startup", lines);
        Assert.Contains("    1  level_1", lines);
        Assert.Contains(lines, l => l.EndsWith("  sandbox", StringComparison.Ordinal));
        // The catalogue file lies among the scenes but is not one itself.
        Assert.DoesNotContain(lines, l => l.EndsWith(" catalogue", StringComparison.Ordinal));
    }
}
