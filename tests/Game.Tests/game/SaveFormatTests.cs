/*
 * Tests the byte format of the save record without touching the disk. `HandAssembled` fixes the
 * exact bytes, and both `SaveFormat.Write` and the test's `NrbfFileBuilder` must reproduce them.
 * The builder then makes variants: layouts the reader must accept, and wrong types, lengths or
 * names it must refuse with a reason. Generated records and random damage cover what the tables do
 * not list. The tables map a case name to a function, so the theories pass strings and build the
 * bytes inside the test.
 */
using System.Reflection;
using System.Text;
using CsCheck;

namespace Arcstar.Game.Tests.game;

public class SaveFormatTests
{
    [Fact]
    public void Each_file_member_reaches_the_record_field_declared_at_its_place_and_no_other()
    {
        // Constants such as `LevelLostLength` are literals and are left out. The test relies on
        // reflection returning the fields in declaration order, because they are matched to the
        // layout by index.
        FieldInfo[] fields = typeof(Save).GetFields().Where(f => !f.IsLiteral).ToArray();
        // Adding a field to the record fails here until the layout and this count are updated with
        // it.
        Assert.Equal(18, fields.Length);
        Assert.Equal(fields.Length, SaveLayout.Members.Count);
        var defaults = new Save();
        for (int i = 0; i < fields.Length; i++)
        {
            SaveMember m = SaveLayout.Members[i];
            Type type = fields[i].FieldType;
            // Picks a value that differs from the default and, for integers, from other positions:
            // index 1 gets 1001, index 2 gets 1002. Booleans are the inverted default. An array is
            // a new object, recognised by reference.
            object value = type == typeof(int) ? 1000 + i : type == typeof(bool) ? !(bool)fields[i].GetValue(defaults)! : type == typeof(string) ? "x" : new bool[m.Length];
            var s = new Save();
            m.Set(s, value);
            Assert.True(Equals(value, fields[i].GetValue(s)), $"{m.Name} does not write {fields[i].Name}");
            // Reads through the layout as well, since a setter and a getter could point at
            // different fields.
            Assert.True(Equals(value, m.Get(s)), $"{m.Name} does not read {fields[i].Name}");
            // Arrays are skipped because `Equals` compares them by reference, not by content.
            foreach (FieldInfo other in fields.Where(f => f != fields[i] && f.FieldType != typeof(bool[])))
                Assert.True(Equals(other.GetValue(defaults), other.GetValue(s)), $"{m.Name} also writes {other.Name}");
        }
    }

    /// <summary>The record of <see cref="SaveRecords.Varied"/>, assembled by hand from the format's record list.</summary>
    private static byte[] HandAssembled()
    {
        var b = new List<byte>();
        // Least significant byte first: 2400 is 0x960 and becomes 60 09 00 00.
        void I32(int v) => b.AddRange([(byte)v, (byte)(v >> 8), (byte)(v >> 16), (byte)(v >> 24)]);
        // The length takes a single byte only below 128; longer strings need a multi-byte prefix,
        // which the assertion rules out.
        void Lps(string ascii) { Assert.True(ascii.Length < 128); b.Add((byte)ascii.Length); b.AddRange(Encoding.ASCII.GetBytes(ascii)); }

        b.Add(0); I32(1); I32(-1); I32(1); I32(0);                        // header: root 1, header -1, version 1.0
        b.Add(12); I32(2); Lps("Arcstar.Game");                           // library 2
        b.Add(5); I32(1); Lps("Save"); I32(18);                           // class record, root id, name, 18 members
        // The names are stored in the file, so their odd spellings are part of the format and must
        // stay. Their order fixes the order of the types and values below.
        foreach (string n in "life money currLevel loadThisStageForAds musucEnable vibroEnable tutorialComplite levelLost openSkinPers openSkinTrail currSkinPers currSkinTrail timeToCloseStar closeStar doNotShowStar setGDPR adsOff levelCountForAds".Split(' '))
            Lps(n);
        // One byte for each member in the order of the names: the 7s fall on the three arrays and
        // the 1 on `timeToCloseStar`.
        b.AddRange([0, 0, 0, 0, 0, 0, 0, 7, 7, 7, 0, 0, 1, 0, 0, 0, 0, 0]); // binary types
        // 17 entries for 18 members, as the string has none. An 8 stands for an integer and a 1
        // for a boolean; the arrays give their element type.
        b.AddRange([8, 8, 8, 8, 1, 1, 1, 1, 1, 1, 8, 8, 1, 1, 1, 1, 8]);    // additional info: none for the string
        I32(2);                                                           // library id
        // `money` is 0x01020304, so its bytes 4, 3, 2, 1 would expose a wrong byte order.
        b.AddRange([7, 0, 0, 0, 4, 3, 2, 1, 49, 0, 0, 0, 3, 0, 0, 0]);     // life, money, currLevel, loadThisStageForAds
        b.AddRange([0, 1, 1]);                                            // musucEnable, vibroEnable, tutorialComplite
        // The arrays follow the root object, so the root holds only their ids, 3 to 5. The string
        // therefore takes id 6.
        b.Add(9); I32(3); b.Add(9); I32(4); b.Add(9); I32(5);             // references to the three arrays
        b.AddRange([5, 0, 0, 0, 11, 0, 0, 0]);                            // currSkinPers, currSkinTrail
        b.Add(6); I32(6); Lps("638000000000000000");                      // the string object, inline
        b.AddRange([1, 0, 1, 1]);                                         // closeStar, doNotShowStar, setGDPR, adsOff
        b.AddRange([0xFE, 0xFF, 0xFF, 0x7F]);                             // levelCountForAds 2147483646
        b.Add(15); I32(3); I32(2400); b.Add(1);
        // The true flags include the first and last index, so an array shifted by one place would
        // not match.
        for (int i = 0; i < 2400; i++) b.Add(i is 0 or 6 or 192 or 2399 ? (byte)1 : (byte)0);
        b.Add(15); I32(4); I32(12); b.Add(1); b.AddRange([0, 1, 0, 0, 0, 0, 0, 0, 0, 0, 0, 1]);
        b.Add(15); I32(5); I32(12); b.Add(1); b.AddRange([1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, 0]);
        b.Add(11);                                                        // message end
        return [.. b];
    }

    [Fact]
    public void The_game_and_the_test_builder_both_write_the_hand_assembled_bytes()
    {
        // Tying the builder to the same bytes is what lets the other tests use it as a reference
        // for files the game did not write.
        byte[] expected = HandAssembled();
        Assert.Equal(expected, SaveFormat.Write(SaveRecords.Varied()));
        Assert.Equal(expected, new NrbfFileBuilder().Build(SaveRecords.Varied()));
    }

    public static TheoryData<string> ReadableFiles => [.. Readable.Keys];

    /// <summary>
    /// Each variant holds the same record; only the library name, the ids or the placement of
    /// arrays and string differ. The reader therefore cannot count on consecutive ids or on objects
    /// coming after the root.
    /// </summary>
    private static readonly Dictionary<string, Func<Save, byte[]>> Readable = new()
    {
        ["the game's own"] = SaveFormat.Write,
        ["full assembly name as library"] = s => new NrbfFileBuilder { LibraryName = "Assembly-CSharp, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null" }.Build(s),
        ["non-ASCII library name"] = s => new NrbfFileBuilder { LibraryName = "Spiel.Über" }.Build(s),
        ["other ids"] = s => new NrbfFileBuilder { RootId = 77, LibraryId = 900, ArrayIds = [12345, 8, 40000], StringId = 2 }.Build(s),
        ["arrays inline"] = s => new NrbfFileBuilder { Arrays = Placement.Inline }.Build(s),
        ["arrays before the root"] = s => new NrbfFileBuilder { Arrays = Placement.Before, ArrayIds = [9, 7, 8] }.Build(s),
        ["string after the root"] = s => new NrbfFileBuilder { String = Placement.After }.Build(s),
        ["string before the root"] = s => new NrbfFileBuilder { String = Placement.Before, Arrays = Placement.Inline }.Build(s),
    };

    [Theory]
    [MemberData(nameof(ReadableFiles))]
    public void Files_the_format_allows_read_to_the_record_they_hold(string file)
    {
        Save written = SaveRecords.Varied();
        SaveRecords.AssertSame(written, SaveFormat.Read(Readable[file](written)));
    }

    [Fact]
    public void A_null_string_reads_as_null_and_is_written_back_as_null()
    {
        Save s = SaveRecords.Varied();
        s.RatingDismissedAt = null;
        Save read = SaveFormat.Read(new NrbfFileBuilder { String = Placement.After }.Build(s));
        Assert.Null(read.RatingDismissedAt);
        // Writing the record again must match the builder's bytes for null, so null does not turn
        // into an empty string on the way.
        Assert.Equal(new NrbfFileBuilder().Build(s), SaveFormat.Write(read));
    }

    [Fact]
    public void Any_record_the_game_writes_reads_back_identical()
    {
        // The arrays have fixed lengths because the reader refuses others. The string generator
        // also yields null.
        Gen.Select(Gen.Int, Gen.Int, Gen.Bool.Array[Save.LevelLostLength], Gen.Bool.Array[Save.SkinCount], Gen.String.Null(), Gen.Bool)
            .Sample((i, j, lost, skins, text, flag) =>
            {
                // Fields are derived from two integers so that they differ: `i` = 0 gives `Life` 0
                // and `CurrLevel` -1. The format keeps such values; ranges are checked when
                // `SaveFile` loads.
                var s = new Save { Life = i, Money = j, CurrLevel = ~i, LevelStarts = j ^ i, RatingDismissedAt = text, AdsOff = flag, RatingDismissed = !flag };
                s.LevelLost = lost;
                s.UnlockedSkins = skins;
                // Reversed, so that swapping the two arrays shows unless the flags happen to be
                // symmetrical.
                s.UnlockedTrails = [.. skins.Reverse()];
                SaveRecords.AssertSame(s, SaveFormat.Read(SaveFormat.Write(s)));
            }, iter: 200);
    }

    /// <summary>
    /// Hands out the reason with the name but not the bytes, which the test builds itself by
    /// looking up the name.
    /// </summary>
    public static TheoryData<string, string> UnreadableFiles
    {
        get
        {
            var data = new TheoryData<string, string>();
            foreach ((string name, (_, string reason)) in Unreadable) data.Add(name, reason);
            return data;
        }
    }

    /// <summary>
    /// The header is 17 bytes, so the first cut falls right behind it; byte 80 lies within the name
    /// `loadThisStageForAds`. Only 45 bytes follow the flags of `levelLost`, so a cut 1000 bytes
    /// before the end lands among them. The line break in a class name must come out as '?',
    /// because the reason has to stay on one line.
    /// </summary>
    private static readonly Dictionary<string, (Func<byte[]> Bytes, string Reason)> Unreadable = new()
    {
        ["empty"] = (() => [], "empty"),
        ["text"] = (() => Encoding.UTF8.GetBytes("{\"money\": 5}"), "serialization header"),
        ["cut after the header"] = (() => Cut(17), "truncated"),
        ["cut in the member names"] = (() => Cut(80), "truncated"),
        ["cut in the values"] = (() => Cut(Own().Length - 2440), "truncated"),
        ["cut in an array"] = (() => Cut(Own().Length - 1000), "truncated"),
        ["cut before message end"] = (() => Cut(Own().Length - 1), "truncated"),
        ["another class"] = (() => new NrbfFileBuilder { ClassName = "Settings" }.Build(new Save()), "class 'Settings'"),
        ["a class name with a line break"] = (() => new NrbfFileBuilder { ClassName = "Fake\nerror: injected" }.Build(new Save()), "class 'Fake?error: injected'"),
        ["a namespaced class"] = (() => new NrbfFileBuilder { ClassName = "Other.Save" }.Build(new Save()), "class 'Other.Save'"),
        ["a string as root"] = (() => [0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0, 6, 1, 0, 0, 0, 2, (byte)'h', (byte)'i', 11], "not a Save record"),
        ["money as Int64"] = (() => Typed("money", 9), "'money' is a Int64"),
        ["music as Int32"] = (() => Typed("musucEnable", 8), "'musucEnable' is a 32-bit integer"),
        ["string as integer"] = (() => Valued("timeToCloseStar", 5), "'timeToCloseStar' is a 32-bit integer"),
        ["array as string"] = (() => Valued("openSkinTrail", "none"), "'openSkinTrail' is a string"),
        ["array as null"] = (() => Valued("levelLost", null), "'levelLost' is null"),
        ["short levelLost"] = (() => Long("levelLost", 2399), "'levelLost' has 2399 items, not 2400"),
        ["long openSkinPers"] = (() => Long("openSkinPers", 13), "'openSkinPers' has 13 items, not 12"),
        ["empty openSkinTrail"] = (() => Long("openSkinTrail", 0), "'openSkinTrail' has 0 items"),
        ["bytes after the end"] = (() => [.. Own(), 0], "1 byte after its end"),
        ["the file twice"] = (() => [.. Own(), .. Own()], $"{Own().Length} bytes after its end"),
        ["two objects with one id"] = (() => new NrbfFileBuilder { ArrayIds = [3, 3, 5] }.Build(new Save()), "not a valid object graph"),
    };

    [Theory]
    [MemberData(nameof(UnreadableFiles))]
    public void Files_that_are_not_a_save_record_are_refused_with_the_reason(string file, string reason)
    {
        // `Assert.Throws` wants exactly this type, so another exception from the reader fails the
        // case.
        var e = Assert.Throws<SaveFormatException>(() => SaveFormat.Read(Unreadable[file].Bytes()));
        Assert.Contains(reason, e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_damaged_file_reads_or_is_refused_but_never_throws_anything_else()
    {
        byte[] own = Own();
        // Damage lands in the first 420 bytes (header, library, class record, values) half the time, where it changes
        // the structure rather than a flag.
        Gen.Select(Gen.OneOf(Gen.Int[0, 420], Gen.Int[0, own.Length - 1]).Array[1, 6], Gen.Byte.Array[6], Gen.Int[1, own.Length])
            .Sample((at, bytes, length) =>
            {
                // A range on an array makes a copy, so the damage does not carry over to the next
                // sample.
                byte[] damaged = own[..length];
                // The remainder keeps positions inside the shortened file: position 2500 in 1000
                // bytes becomes 500. At most six positions are drawn, matching the six replacement
                // bytes.
                for (int i = 0; i < at.Length; i++) damaged[at[i] % length] = bytes[i];
                // The result is ignored because a changed flag or number still makes a valid
                // record. An exception of another type escapes and fails the sample.
                try { SaveFormat.Read(damaged); }
                catch (SaveFormatException) { }
            }, iter: 5000);
    }

    private static byte[] Own() => SaveFormat.Write(SaveRecords.Varied());

    private static byte[] Cut(int length) => Own()[..length];

    /// <summary>
    /// Replaces the type code the builder gives a member: 9 makes `money` an Int64, which the
    /// reader must name in its refusal.
    /// </summary>
    private static byte[] Typed(string member, byte primitive)
    {
        var b = new NrbfFileBuilder();
        b.PrimitiveTypes[member] = primitive;
        return b.Build(new Save());
    }

    /// <summary>
    /// A null here is a value to write, not a missing override; the case for `levelLost` depends on
    /// that.
    /// </summary>
    private static byte[] Valued(string member, object? value)
    {
        var b = new NrbfFileBuilder();
        b.Values[member] = value;
        return b.Build(new Save());
    }

    /// <summary>
    /// Sets the length the builder gives an array, including 0, while the record itself keeps its
    /// proper arrays.
    /// </summary>
    private static byte[] Long(string member, int length)
    {
        var b = new NrbfFileBuilder();
        b.Lengths[member] = length;
        return b.Build(new Save());
    }
}
