/*
 * Reads a save file into a record and either prints it as JSON or applies FIELD=VALUE edits and
 * writes it back. Both ways go through Open and Read, which turn a bad path or an unusable file
 * into a UsageException naming the file as the user typed it. Set parses each change into a
 * delegate first, then takes the directory lock, reads the record, runs the delegates in order and
 * writes once. Field names, kinds and array lengths come from SaveLayout, while SaveRanges may
 * refuse a number or a text that parsed well.
 */
using System.CommandLine;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Arcstar.Game;
using Arcstar.Platform.Files;

namespace Arcstar.Commands;

/// <summary>"arcstar save show|set FILE": a save file as JSON, and changes to it through the game's own writer.</summary>
public static partial class SaveCommand
{
    public static Command Build(TextWriter output)
    {
        var save = new Command("save", "Show or change a save file, for testing and support");

        var showFile = new Argument<string>("FILE") { Description = "The save file (zephyr_relase in the data directory)" };
        var show = new Command("show", "Print the save record as JSON, fields in declaration order; a list of flags shows its length and the items set, such as \"0-3, 6\"");
        show.Arguments.Add(showFile);
        show.SetAction(parse => Show(parse.GetValue(showFile)!, output));
        save.Add(show);

        var setFile = new Argument<string>("FILE") { Description = "The save file; created with the defaults if absent" };
        // OneOrMore makes the parser refuse an empty list, so Set is not started from here without
        // a change to make.
        var changes = new Argument<string[]>("FIELD=VALUE") { Arity = ArgumentArity.OneOrMore, Description = "Such as money=500, timeToCloseStar=638000000000000000 or levelLost[6]=true" };
        var set = new Command("set", "Change fields of a save file");
        set.Arguments.Add(setFile);
        set.Arguments.Add(changes);
        set.SetAction(parse => Set(parse.GetValue(setFile)!, parse.GetValue(changes)!));
        save.Add(set);

        return save;
    }

    public static int Show(string file, TextWriter output)
    {
        // Read gives null for an absent file. There is nothing to show then, whereas Set starts
        // from a new record in the same case.
        Save record = Read(Open(file), file) ?? throw new UsageException($"'{file}' does not exist");
        output.Write(ToJson(record));
        return 0;
    }

    public static int Set(string file, IReadOnlyList<string> changes)
    {
        // Every change is checked before anything is written.
        var apply = new List<Action<Save>>();
        // A bad change throws here, before the file is opened. The delegates wait because the
        // record they change has not been read yet.
        foreach (string change in changes) apply.Add(ParseChange(change));
        var log = new Logger { Sink = null };
        string? failure = null;
        // Keeps the first error line only: a line of another level assigns null, which leaves the
        // slot open, and once it is filled ??= ignores the rest. It becomes the message if Write
        // returns false.
        log.Written += (level, line) => failure ??= level == LogLevel.Error ? line : null;
        SaveFile save = Open(file, log);
        // A running game writes this file whenever progress changes: two writers would undo each other's work. The
        // lock is taken only where a game has made it, so that the tool leaves no lock file in other folders.
        using DirectoryLock held = TryLock(Path.GetDirectoryName(save.FullPath)!, file)
            ?? throw new UsageException($"'{file}' belongs to a game that is running; close it first");
        // The read has to follow the lock; read earlier, the record could miss what a game wrote
        // in between, and writing it back would undo that progress.
        Save record = Read(save, file) ?? new Save();
        // Runs in command-line order, so the last change to a field wins: money=5 money=7 leaves
        // 7.
        foreach (Action<Save> a in apply) a(record);
        if (!save.Write(record))
            throw new UsageException(failure ?? $"'{file}' could not be written");
        return 0;
    }

    /// <summary>The record as JSON: one field a line in declaration order; a list of flags as its length and its items set.</summary>
    public static string ToJson(Save record)
    {
        var text = new StringBuilder("{\n");
        IReadOnlyList<SaveMember> members = SaveLayout.Members;
        for (int i = 0; i < members.Count; i++)
        {
            SaveMember m = members[i];
            text.Append("  ").Append(JsonSerializer.Serialize(m.Name)).Append(": ");
            // Chosen by the value's runtime type, so a null string matches no case and is printed
            // as null by the default.
            switch (m.Get(record))
            {
                case int n: text.Append(n.ToString(CultureInfo.InvariantCulture)); break;
                case bool b: text.Append(b ? "true" : "false"); break;
                case string s: text.Append(JsonSerializer.Serialize(s)); break;
                // Doubled braces print as single ones: eight flags with 0 to 3 and 6 set give
                // {"length": 8, "set": "0-3, 6"}. SetItems yields only digits, hyphens, commas and
                // spaces, so its text needs no JSON escaping.
                case bool[] flags: text.Append(CultureInfo.InvariantCulture, $"{{\"length\": {flags.Length}, \"set\": \"{SetItems(flags)}\"}}"); break;
                default: text.Append("null"); break;
            }
            text.Append(i < members.Count - 1 ? ",\n" : "\n");
        }
        return text.Append("}\n").ToString();
    }

    /// <summary>The indexes of the flags that are set, runs of three or more written as "first-last": "0-3, 6, 8, 9".</summary>
    public static string SetItems(bool[] flags)
    {
        var runs = new List<string>();
        for (int i = 0; i < flags.Length; i++)
        {
            if (!flags[i]) continue;
            int last = i;
            while (last + 1 < flags.Length && flags[last + 1]) last++;
            // A difference of 2 means three flags: 0 to 3 differ by 3 and become "0-3", while 8
            // and 9 differ by 1 and are listed singly.
            if (last - i >= 2) runs.Add($"{i}-{last}");
            else for (int j = i; j <= last; j++) runs.Add(j.ToString(CultureInfo.InvariantCulture));
            // The loop's own increment then moves past the run, so no flag is listed twice.
            i = last;
        }
        return string.Join(", ", runs);
    }

    /// <summary>
    /// Passes on null for an absent file, so each caller decides what absence means.
    /// </summary>
    private static Save? Read(SaveFile save, string file)
    {
        try
        {
            return save.Read();
        }
        catch (SaveFormatException e)
        {
            throw new UsageException($"'{file}' is not a usable save file: {e.Message}");
        }
        catch (SaveUnreadableException e)
        {
            throw new UsageException($"'{file}' cannot be read: {e.Message}");
        }
    }

    private static SaveFile Open(string file, Logger? log = null)
    {
        string full = Path.GetFullPath(file);
        string name = Path.GetFileName(full);
        // The name is empty when the path ends in a separator, as in "saves/", or is a root. A
        // root has no parent directory, so this check must come before the GetDirectoryName call
        // below.
        if (name.Length == 0 || Directory.Exists(full))
            throw new UsageException($"'{file}' is a directory, not a save file");
        var files = new DataFiles(Path.GetDirectoryName(full)!);
        if (files.KindOf(name) == FileKind.Other)
            throw new UsageException($"'{file}' is a pipe or a device, not a regular file; give the path of a save file");
        return new SaveFile(files, log ?? new Logger { Sink = null }, name);
    }

    /// <summary>
    /// Null means that the lock is held elsewhere, which Set reports as a running game; a failure
    /// to reach the lock is reported as a file that cannot be written.
    /// </summary>
    private static DirectoryLock? TryLock(string directory, string file)
    {
        try
        {
            return DirectoryLock.TryAcquire(directory, create: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"'{file}' cannot be written: {e.Message}");
        }
    }

    private static Action<Save> ParseChange(string change)
    {
        int eq = change.IndexOf('=', StringComparison.Ordinal);
        // Covers both a missing "=" (-1) and an empty field name (0). Only the first "=" splits,
        // so a value may itself contain one.
        if (eq <= 0)
            throw new UsageException($"'{change}' is not FIELD=VALUE (such as money=500 or levelLost[6]=true)");
        string target = change[..eq];
        string value = change[(eq + 1)..];

        Match indexed = IndexedField().Match(target);
        string name = indexed.Success ? indexed.Groups[1].Value : target;
        SaveMember member = SaveLayout.Find(name)
            ?? throw new UsageException($"unknown field '{name}' (fields: {string.Join(", ", SaveLayout.Members.Select(m => m.Name))})");

        if (member.Kind == SaveMemberKind.BooleanArray)
        {
            if (!indexed.Success)
                throw new UsageException($"{name} is an array of {member.Length} flags; set one item, such as {name}[0]=true");
            // The pattern admits no minus sign, so only the upper bound needs a test. An index too
            // large for an int fails to parse and gets the same message.
            if (!int.TryParse(indexed.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int index) || index >= member.Length)
                throw new UsageException($"{name} has items 0 to {member.Length - 1} (got {indexed.Groups[2].Value})");
            bool flag = ParseBool(target, value);
            // Changes the item in the array that Get returns and calls no Set, so it relies on Get
            // handing out the record's own array.
            return s => ((bool[])member.Get(s)!)[index] = flag;
        }
        if (indexed.Success)
            throw new UsageException($"{name} is not an array; write {name}=VALUE");

        // Numbers may have a sign but no spaces or separators: -5 parses, while 1,000 and
        // 2147483648 are refused. Kinds other than Int32 and Boolean keep the text as typed, even
        // when it is empty.
        object parsed = member.Kind switch
        {
            SaveMemberKind.Int32 => int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n)
                ? n
                : throw new UsageException($"{name} takes a 32-bit integer (got '{value}')"),
            SaveMemberKind.Boolean => ParseBool(name, value),
            _ => value,
        };
        // A boolean has no range to check, so it falls to the null case and is accepted.
        string? refusal = parsed switch
        {
            int n => SaveRanges.Refusal(name, n),
            string text => SaveRanges.Refusal(name, text),
            _ => null,
        };
        if (refusal is not null)
            throw new UsageException($"{refusal} (got '{value}')");
        return s => member.Set(s, parsed);
    }

    /// <summary>
    /// Matching is exact, so "True" and "1" are refused. The target is used only in the message,
    /// where it can carry the index, as in levelLost[6].
    /// </summary>
    private static bool ParseBool(string target, string value) => value switch
    {
        "true" => true,
        "false" => false,
        _ => throw new UsageException($"{target} takes true or false (got '{value}')"),
    };

    /// <summary>
    /// Text that does not fit, such as levelLost[] or levelLost[-1], is looked up whole as a field
    /// name.
    /// </summary>
    [GeneratedRegex(@"^(\w+)\[(\d+)\]$")]
    private static partial Regex IndexedField();
}
