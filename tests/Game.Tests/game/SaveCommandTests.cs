/*
 * Drives the `arcstar save` command in process: `Run` passes arguments to `Cli.Run` with string
 * writers and returns the exit code and both texts. The tests then compare that result with the
 * bytes on disk, which they plant or read back through `SaveFormat` instead of trusting the
 * command's own output. xUnit builds a new instance for each test case, so each one works in its
 * own temporary directory, deleted by `Dispose`.
 */
using System.Text.Json;
using Arcstar.Commands;

namespace Arcstar.Game.Tests.game;

public sealed class SaveCommandTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "arcstar-savecli-" + Guid.CreateVersion7().ToString("N"));

    public SaveCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Deletion throws `IOException` when something still holds a file; swallowing it keeps
        // cleanup from failing a test that passed.
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The constructor creates only the directory, so this path is absent until a test or the
    /// command writes it.
    /// </summary>
    private string FilePath => Path.Combine(_dir, "zephyr_relase");

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        // Fresh writers for each run keep the output of a `set` out of the text of a following
        // `show`.
        var o = new StringWriter();
        var e = new StringWriter();
        int code = Cli.Run(args, o, e);
        return (code, o.ToString(), e.ToString());
    }

    [Fact]
    public void Set_creates_the_file_with_the_defaults_and_show_prints_it_in_declaration_order()
    {
        (int code, _, string err) = Run("save", "set", FilePath, "money=500", "timeToCloseStar=638000000000000000", "levelLost[6]=true", "adsOff=true");
        // Passing `err` as the message shows the command's own complaint when the exit code is
        // wrong.
        Assert.True(code == 0, err);

        Save s = SaveFormat.Read(File.ReadAllBytes(FilePath));
        // Arguments use the member names of the file, the record its own field names:
        // `timeToCloseStar` lands in `RatingDismissedAt`. What was not named must equal a new
        // `Save`.
        var expected = new Save { Money = 500, RatingDismissedAt = "638000000000000000", AdsOff = true };
        expected.LevelLost[6] = true;
        SaveRecords.AssertSame(expected, s);

        (code, string json, _) = Run("save", "show", FilePath);
        Assert.Equal(0, code);
        using JsonDocument doc = JsonDocument.Parse(json);
        Assert.Equal(SaveLayout.Members.Select(m => m.Name), doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(500, doc.RootElement.GetProperty("money").GetInt32());
        Assert.Equal("638000000000000000", doc.RootElement.GetProperty("timeToCloseStar").GetString());
        // A flag array is printed as its length and the indexes that are true, so
        // `levelLost[6]=true` alone gives "6".
        Assert.Equal("6", doc.RootElement.GetProperty("levelLost").GetProperty("set").GetString());
        Assert.Equal(2400, doc.RootElement.GetProperty("levelLost").GetProperty("length").GetInt32());
    }

    [Fact]
    public void Set_changes_only_the_named_fields_of_an_existing_file()
    {
        File.WriteAllBytes(FilePath, SaveFormat.Write(SaveRecords.Varied()));
        Assert.Equal(0, Run("save", "set", FilePath, "currLevel=600", "openSkinPers[1]=false").Code);
        // The varied record has `currLevel` 49 and skin 1 unlocked, so both changes are visible,
        // and a reset of the other fields to defaults would show.
        Save expected = SaveRecords.Varied();
        expected.CurrLevel = 600;
        expected.UnlockedSkins[1] = false;
        SaveRecords.AssertSame(expected, SaveFormat.Read(File.ReadAllBytes(FilePath)));
    }

    /// <summary>
    /// 2400 is one past the last index, and 3000000000 exceeds the `int` maximum of 2147483647. The
    /// last case puts a valid change before the bad one: no file may appear even though `money=1`
    /// was acceptable.
    /// </summary>
    [Theory]
    [InlineData("unknown field 'gold'", "gold=5")]
    [InlineData("money takes a 32-bit integer (got '5.5')", "money=5.5")]
    [InlineData("money takes a 32-bit integer (got '3000000000')", "money=3000000000")]
    [InlineData("adsOff takes true or false (got 'yes')", "adsOff=yes")]
    [InlineData("levelLost has items 0 to 2399 (got 2400)", "levelLost[2400]=true")]
    [InlineData("levelLost is an array of 2400 flags", "levelLost=true")]
    [InlineData("money is not an array", "money[0]=1")]
    [InlineData("'money' is not FIELD=VALUE", "money")]
    [InlineData("levelLost[1] takes true or false", "money=1", "levelLost[1]=2")]
    public void A_bad_change_gives_one_line_and_exit_code_2_and_writes_nothing(string message, params string[] changes)
    {
        (int code, _, string err) = Run(["save", "set", FilePath, .. changes]);
        Assert.Equal(2, code);
        Assert.StartsWith("arcstar: ", err);
        Assert.Contains(message, err);
        Assert.Single(err.TrimEnd().Split('\n'));
        Assert.False(File.Exists(FilePath));
    }

    [Theory]
    [InlineData("show")]
    [InlineData("set")]
    public void A_bad_file_gives_one_line_and_exit_code_2_and_is_left_as_it_is(string command)
    {
        // A whole record is over 2400 bytes long, so 200 bytes end well inside it.
        byte[] bad = SaveFormat.Write(new Save())[..200];
        File.WriteAllBytes(FilePath, bad);
        (int code, _, string err) = command == "show" ? Run("save", "show", FilePath) : Run("save", "set", FilePath, "money=1");
        Assert.Equal(2, code);
        Assert.Equal($"arcstar: '{FilePath}' is not a usable save file: it ends in the middle of a record (truncated)", err.TrimEnd());
        Assert.Equal(bad, File.ReadAllBytes(FilePath));
        // The directory holds just the bad file, so the command left neither a backup nor a
        // temporary file beside it.
        Assert.Single(Directory.GetFiles(_dir));
    }

    [Fact]
    public void Show_of_a_missing_file_or_a_directory_is_a_usage_error()
    {
        Assert.Equal((2, $"arcstar: '{FilePath}' does not exist"), Trim(Run("save", "show", FilePath)));
        Assert.Equal((2, $"arcstar: '{_dir}' is a directory, not a save file"), Trim(Run("save", "show", _dir)));
    }

    private static (int, string) Trim((int Code, string Out, string Err) r) => (r.Code, r.Err.TrimEnd());
}
