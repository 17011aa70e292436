/*
 * Checks how SaveFile treats bytes that NrbfFileBuilder made instead of the game. Each test plants
 * such bytes in the test's own SaveFolder, loads them through a SaveFile and compares the result
 * with SaveRecords.Varied(), adjusted where members were left out. The last test also writes the
 * loaded record back and decodes the stored bytes. xUnit makes a new instance for each case, so no
 * case sees the folder object of another.
 */
using System.Formats.Nrbf;

namespace Arcstar.Game.Tests.game;

/// <summary>Files of other versions and other writers: without the game's check, without some members, with members of a newer version.</summary>
public sealed class SaveVersionTests : IDisposable
{
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    private List<string> Lines => _folder.Lines;

    private SaveFile File() => _folder.File();

    public static TheoryData<string> ForeignFiles => [.. Foreign.Keys];

    // Written without the game's check: an older build, or another program that writes the format.
    private static readonly Dictionary<string, Action<SaveFolder, byte[]>> Foreign = new()
    {
        ["on its own, as an older build leaves it"] = (folder, bytes) => folder.Plant(bytes),
        ["over a file the game wrote"] = (folder, bytes) =>
        {
            // Both records hold a Money other than the 0x01020304 of the planted one, so loading
            // either of them in its place would fail the comparison.
            folder.File().Write(new Save { Money = 1 });
            folder.File().Write(new Save { Money = 2 });
            DateTime gameWrote = System.IO.File.GetLastWriteTimeUtc(folder.SavePath);
            folder.Plant(bytes);
            // Dates the planted file 30 seconds after the game's own write, so their order does
            // not depend on how fast the test runs.
            System.IO.File.SetLastWriteTimeUtc(folder.SavePath, gameWrote.AddSeconds(30));
        },
    };

    [Theory]
    [MemberData(nameof(ForeignFiles))]
    public void A_file_written_without_the_check_loads_as_it_is(string file)
    {
        byte[] bytes = new NrbfFileBuilder { LibraryName = "Assembly-CSharp", Arrays = Placement.Inline }.Build(SaveRecords.Varied());
        Foreign[file](_folder, bytes);

        // The SaveFile is kept in a variable because LastLoad is read from the object that did the
        // loading.
        SaveFile save = File();
        SaveRecords.AssertSame(SaveRecords.Varied(), save.Load());
        Assert.Equal(SaveLoadResult.Read, save.LastLoad);
        Assert.Empty(_folder.Backups());
        Assert.DoesNotContain(Lines, l => l.Contains("damaged", StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_of_a_version_without_some_members_keeps_the_rest_and_takes_their_defaults()
    {
        var builder = new NrbfFileBuilder();
        // These are the names in the stored file, not the property names: leaving out
        // timeToCloseStar is what empties RatingDismissedAt below.
        builder.Omit.UnionWith(["adsOff", "levelLost", "timeToCloseStar"]);
        _folder.Plant(builder.Build(SaveRecords.Varied()));

        Save loaded = File().Load();

        Save expected = SaveRecords.Varied();
        (expected.AdsOff, expected.LevelLost, expected.RatingDismissedAt) = (false, new bool[Save.LevelLostLength], "");
        SaveRecords.AssertSame(expected, loaded);
        Assert.Contains(Lines, l => l.Contains("'levelLost'", StringComparison.Ordinal) && l.Contains("default", StringComparison.Ordinal));
    }

    [Fact]
    public void Members_of_a_newer_version_survive_a_save_cycles_and_all()
    {
        var builder = new NrbfFileBuilder();
        // The record under "pal" refers to itself and to the root, so a copy that followed
        // references without remembering where it had been would not end.
        builder.Extra.AddRange([RawMember.Int("bestScore", 77), RawMember.Text("nick", 40, "Kai"), RawMember.Ints("scores", 41, 1, 2, 3), RawMember.Cycle("pal", 42, 43, 1, 5)]);
        _folder.Plant(builder.Build(SaveRecords.Varied()));

        SaveFile file = File();
        Save loaded = file.Load();
        Assert.True(loaded.ExtraMembers.Count == 4, string.Join("\n", Lines));
        loaded.Money = 9;
        Assert.True(file.Write(loaded));

        // Decodes the stored bytes with the platform's own reader, so an error shared by
        // SaveFile's reading and writing cannot hide itself.
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(_folder.Stored()));
        // The order counts too: known members first, then the extra ones as they were added.
        Assert.Equal([.. SaveLayout.Members.Select(m => m.Name), "bestScore", "nick", "scores", "pal"], root.MemberNames);
        Assert.Equal(9, root.GetInt32("money"));
        Assert.Equal(77, root.GetRawValue("bestScore"));
        Assert.Equal("Kai", root.GetString("nick"));
        Assert.Equal([1, 2, 3], ((SZArrayRecord<int>)root.GetArrayRecord("scores")!).GetArray());
        ClassRecord pal = root.GetClassRecord("pal")!;
        Assert.Equal(("Pal", "Friends"), (pal.TypeName.FullName, pal.TypeName.AssemblyName?.FullName));
        // Identity is the point here: an equal copy in place of the reference would fail.
        Assert.Same(pal, pal.GetClassRecord("self"));
        Assert.Same(root, pal.GetClassRecord("root"));
        Assert.Equal(5, pal.GetInt32("n"));
        Save again = File().Load();
        Assert.Equal(4, again.ExtraMembers.Count);
    }
}
