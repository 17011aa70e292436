/*
 * Adds the game's own help text below the standard help of the root command. AddTo swaps the help
 * option's action for a wrapper that runs the standard one and then, for the root alone, prints
 * Epilogue. The text is put together when help is asked for, so the default directories in it are
 * those of the current run's environment.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using Arcstar.Game;
using Arcstar.Platform.Files;

namespace Arcstar.Commands;

/// <summary>What "arcstar --help" says after the options: the input script format, the developer keys, the files and the exit codes.</summary>
internal static class HelpText
{
    /// <summary>
    /// Only the parts in braces follow the code; script commands, keys, advert modes and exit codes
    /// are plain prose, to be edited by hand when they change (the codes 1 to 3 repeat the
    /// constants in Cli). The "here:" directories are the defaults, even when --data-dir or
    /// --config-dir is given on the same command line. A literal brace in the text would open an
    /// interpolation, and the closing quotes' indentation is what gets cut from each line.
    /// </summary>
    public static string Epilogue() => $"""
        Input script (--input FILE, and what --record FILE writes): one command a line, in time order;
        "#" starts a comment.
          T down X [Y]            press the pointer at (X, Y)
          T move X [Y]            move the pointer, pressed or not
          T up                    release the pointer
          T key NAME [down|up]    press a key for one frame, or hold it down until its up: a to z, 0 to 9,
                                  f1 to f12, space, enter, escape, tab, backspace, left, right, up, down, shift
          T pad BUTTON [down|up]  the same for the gamepad: a, b, x, y, start, back, up, down, left, right,
                                  lb, rb
          T stick SX SY           the gamepad's left stick, each from -1 to 1 (y up), until the next stick line
          T window WxH            the window (or the headless frame) becomes W by H pixels
          T click PATH            click the UI control at PATH, such as Canvas/WinWindow/Claim, or an
                                  advert's close button, Advert/Close
          T focus out|in          the window loses the focus (the game pauses) or has it again
          T is seconds since the run started (time while the game is paused counts too); X and Y
          are fractions of the game's area from 0 to 1 (the window above an advert banner), x to
          the right and y up; Y is 0.5 when left out.
          A recorded play replays exactly with --input FILE and the --seed its first lines name, from the
          save file it began with (copied beside it as FILE.save).

        Adverts (--ads MODE): a stand-in advert network serves house adverts for the game. fill: every
          advert loads after a second and shows; nofill: no advert ever loads; fail: adverts load and
          fail to show; slow: adverts take 10 s to load; early: rewarded videos close before their
          reward; off: no adverts at all, and the rewarded offers stay locked. An advert covers the
          window: its close button (script path Advert/Close) appears after 2 s on an interstitial and
          at the end of a rewarded video, which pays out only then.

        Controls: hold the mouse button, or Space, or the gamepad's A, to aim; bend with the mouse, or
        Left and Right (A and D; Shift for a fine bend), or the left stick; release to throw. In a window the
        arrows or the stick move the focus, Enter or A presses it. Esc or Start pauses; F11 switches full
        screen; F12 saves a screenshot in the data directory.

        Settings (volumes, full screen, screen shake, hostile markers, frame-rate cap, the window's place)
        are kept in settings.json in the settings directory: --config-dir, or $XDG_CONFIG_HOME/arcstar, or
        ~/.config/arcstar (here: {SettingsFile.DefaultDirectory()}). Without --config-dir, a headless run
        plays with the defaults, and a run with --screenshot or --max-seconds reads the file but never writes it.

        Developer keys (--dev): 2 wins the stage, 3 restarts the level, 4 plays the win sequence.

        Files: the save file {BuildSettings.SaveFileName} and the event logs analytics.jsonl and app_events.jsonl are
        kept in the data directory: --data-dir, or $XDG_DATA_HOME/arcstar, or ~/.local/share/arcstar
        (here: {DataFiles.DefaultDirectory()}). Beside the save file: its check {BuildSettings.SaveFileName}{SaveFile.CheckSuffix}, the
        previous save {BuildSettings.SaveFileName}{SaveFile.PreviousSuffix}, damaged saves kept aside ({BuildSettings.SaveFileName}.bad, .bad2...,
        the newest {SaveFile.KeptBackups}), and {DirectoryLock.FileName}, which keeps a second game off the directory.

        Exit codes: 0 done; 1 internal fault (its report is a crash-*.txt file in the data directory);
        2 bad input (options, files, scenes, content), or another game running on the data directory;
        3 the run or tool could not do all that was asked (no display for a window, no screenshot
        written, a sound that failed its check); 130 and 143 ended in order by Ctrl+C (SIGINT) or SIGTERM.
        """;

    /// <summary>Appends the epilogue to the root command's help; the tools' help stays as it is.</summary>
    public static void AddTo(RootCommand root)
    {
        // A RootCommand is created with its help option, so First finds it; it would throw if that
        // option had been removed. Changing the action of this option, instead of adding another,
        // keeps its names and its place in the list.
        HelpOption help = root.Options.OfType<HelpOption>().First();
        // Any other kind of action is left alone. That includes WithEpilogue itself, so a second
        // call does not print the epilogue twice.
        if (help.Action is HelpAction standard)
            help.Action = new WithEpilogue(root, standard);
    }

    /// <summary>
    /// Wraps the standard action, so the usage and options are still laid out by the library.
    /// </summary>
    private sealed class WithEpilogue(RootCommand root, HelpAction standard) : SynchronousCommandLineAction
    {
        /// <summary>
        /// Help asked of a subcommand arrives here too, since the root's help option also serves
        /// the commands below it.
        /// </summary>
        public override int Invoke(ParseResult parseResult)
        {
            // Runs first, so that the epilogue comes after the options.
            int code = standard.Invoke(parseResult);
            // CommandResult is the innermost command on the line: for "arcstar bench --help" it is
            // bench, not the root, and nothing is added. The epilogue goes to the configured
            // output, which Cli.Run sets to its own writer, so it lands where the standard help
            // went.
            if (parseResult.CommandResult.Command == root)
                parseResult.InvocationConfiguration.Output.WriteLine(Epilogue());
            return code;
        }
    }
}
