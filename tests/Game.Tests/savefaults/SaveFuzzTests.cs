using System.Collections.Concurrent;
using Arcstar.Game.Tests.game;
using CsCheck;
using Xunit.Abstractions;

namespace Arcstar.Game.Tests.savefaults;

/// <summary>
/// Broken save files through the game's own load path: every one either loads with every value in range, or is
/// refused and kept (as a backup, or where it lies). ARCSTAR_SAVE_FUZZ sets how many inputs (3000 by default).
/// </summary>
public sealed class SaveFuzzTests(ITestOutputHelper output)
{
    private static int Inputs => Scale.From("ARCSTAR_SAVE_FUZZ", 3000);

    /// <summary>Where the broken bytes are put.</summary>
    public enum Where
    {
        /// <summary>The save file on its own, as an older build or another program leaves it.</summary>
        Alone,
        /// <summary>Over a file the game wrote, later, as another program would.</summary>
        OverTheGames,
        /// <summary>In place of a file the game wrote, at the time it wrote it: damage where it lies.</summary>
        InPlaceOfTheGames,
        /// <summary>The game's file is whole; its check beside it is broken.</summary>
        CheckBroken,
    }

    [Fact]
    public void Every_broken_file_loads_with_its_values_in_range_or_is_refused_and_kept()
    {
        var outcomes = new ConcurrentDictionary<string, int>();
        var folders = new ConcurrentBag<SaveFolder>();
        using var folder = new ThreadLocal<(SaveFolder, GameWritten)>(() =>
        {
            var f = new SaveFolder();
            folders.Add(f);
            return (f, GameWritten.In(f));
        });
        try
        {
            Gen.Select(Gen.Int[0, SaveMutations.Seeds.Length - 1], SaveMutations.Breakages, Gen.Enum<Where>()).Sample((seed, breakage, where) =>
            {
                (SaveFolder f, GameWritten game) = folder.Value;
                byte[] input = Place(f, game, where, breakage.Apply, SaveMutations.Seeds[seed]);
                SaveFile file = f.File();
                Save loaded = file.Load();
                Judge(f, file.LastLoad, loaded, input, where);
                outcomes.AddOrUpdate($"{where}, {file.LastLoad}", 1, (_, n) => n + 1);
                foreach (string kind in breakage.Kind.Split(" + "))
                    outcomes.AddOrUpdate(kind == "unbroken" ? $"unbroken seed {seed}, {file.LastLoad}" : "with " + kind, 1, (_, n) => n + 1);
            }, iter: Inputs);
        }
        finally
        {
            foreach (SaveFolder f in folders) f.Dispose();
        }
        output.WriteLine($"{Inputs} inputs");
        foreach ((string what, int n) in outcomes.OrderBy(o => o.Key, StringComparer.Ordinal)) output.WriteLine($"  {what}: {n}");
    }

    private static byte[] Place(SaveFolder f, GameWritten game, Where where, Func<byte[], byte[]> breakage, byte[] seed)
    {
        f.Reset();
        if (where == Where.Alone)
        {
            byte[] alone = breakage(seed);
            f.Plant(alone);
            return alone;
        }
        byte[] main = where == Where.CheckBroken ? game.File : breakage(seed);
        game.PutBack(f, main, where == Where.CheckBroken ? breakage(game.Check) : game.Check);
        if (where == Where.OverTheGames) File.SetLastWriteTimeUtc(f.SavePath, new DateTime(game.WriteTicks, DateTimeKind.Utc).AddSeconds(1));
        return main;
    }

    private static void Judge(SaveFolder f, SaveLoadResult result, Save loaded, byte[] input, Where where)
    {
        switch (result)
        {
            case SaveLoadResult.Read or SaveLoadResult.Recovered:
                AssertInRange(loaded);
                SaveRecords.AssertSame(loaded, SaveFormat.Read(SaveFormat.Write(loaded)));
                if (result == SaveLoadResult.Recovered) AssertKept(f, input);
                if (where == Where.CheckBroken)
                {
                    Assert.Equal(SaveLoadResult.Read, result);
                    SaveRecords.AssertSame(SaveRecords.Varied(), loaded);
                }
                break;
            case SaveLoadResult.SetAside:
                SaveRecords.AssertSame(new Save(), loaded);
                AssertKept(f, input);
                Assert.False(File.Exists(f.SavePath));
                break;
            case SaveLoadResult.LeftInPlace:
                Assert.Equal(input, f.Stored());
                break;
            default:
                Assert.Fail($"a file that exists loaded as {result}");
                break;
        }
    }

    private static void AssertKept(SaveFolder f, byte[] input) =>
        Assert.Contains(f.Backups(), backup => File.ReadAllBytes(backup).AsSpan().SequenceEqual(input));

    private static void AssertInRange(Save s)
    {
        foreach (SaveMember m in SaveLayout.Members)
        {
            switch (m.Get(s))
            {
                case int n when SaveRanges.RangeOf(m.Name) is (int min, int max):
                    Assert.True(n >= min && n <= max, $"{m.Name} = {n} is outside {min} to {max}");
                    break;
                case bool[] flags:
                    Assert.Equal(m.Length, flags.Length);
                    break;
            }
        }
    }

    /// <summary>A save file the game wrote over an earlier one, with its check and previous copy, to put back before each case.</summary>
    private sealed record GameWritten(byte[] File, byte[] Previous, byte[] Check, long WriteTicks)
    {
        public static GameWritten In(SaveFolder f)
        {
            f.Reset();
            SaveFile file = f.File();
            file.Write(new Save { Money = 1 });
            file.Write(SaveRecords.Varied());
            return new GameWritten(f.Stored(), System.IO.File.ReadAllBytes(f.SavePath + SaveFile.PreviousSuffix),
                System.IO.File.ReadAllBytes(f.SavePath + SaveFile.CheckSuffix), System.IO.File.GetLastWriteTimeUtc(f.SavePath).Ticks);
        }

        public void PutBack(SaveFolder f, byte[] file, byte[] check)
        {
            f.Plant(file);
            System.IO.File.WriteAllBytes(f.SavePath + SaveFile.PreviousSuffix, Previous);
            System.IO.File.WriteAllBytes(f.SavePath + SaveFile.CheckSuffix, check);
            System.IO.File.SetLastWriteTimeUtc(f.SavePath, new DateTime(WriteTicks, DateTimeKind.Utc));
        }
    }
}
