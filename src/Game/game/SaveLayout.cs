namespace Arcstar.Game;

/// <summary>The kind of a member of the save record, as the file stores it.</summary>
public enum SaveMemberKind { Int32, Boolean, String, BooleanArray }

/// <summary>One member of the save record: its name in the file, its kind, and how to reach it on a record.</summary>
public sealed class SaveMember
{
    internal SaveMember(string name, SaveMemberKind kind, Func<Save, object?> get, Action<Save, object?> set, int length = 0)
    {
        Name = name;
        Kind = kind;
        Get = get;
        Set = set;
        Length = length;
    }

    /// <summary>The member's name in the file.</summary>
    public string Name { get; }

    public SaveMemberKind Kind { get; }

    /// <summary>The number of items of an array member; 0 for the others.</summary>
    public int Length { get; }

    public Func<Save, object?> Get { get; }
    public Action<Save, object?> Set { get; }
}

/// <summary>
/// The save file's class and its members, in the order of the file. The names are those stored games were written
/// with, so they are spelt here exactly as in those files, and only here.
/// </summary>
public static class SaveLayout
{
    /// <summary>The class name of the file's root object.</summary>
    public const string ClassName = "Save";

    public static IReadOnlyList<SaveMember> Members { get; } =
    [
        Int("life", s => s.Life, (s, v) => s.Life = v),
        Int("money", s => s.Money, (s, v) => s.Money = v),
        Int("currLevel", s => s.CurrLevel, (s, v) => s.CurrLevel = v),
        Int("loadThisStageForAds", s => s.ResumeStage, (s, v) => s.ResumeStage = v),
        Bool("musucEnable", s => s.MusicEnabled, (s, v) => s.MusicEnabled = v),
        Bool("vibroEnable", s => s.VibrationEnabled, (s, v) => s.VibrationEnabled = v),
        Bool("tutorialComplite", s => s.TutorialComplete, (s, v) => s.TutorialComplete = v),
        Flags("levelLost", Save.LevelLostLength, s => s.LevelLost, (s, v) => s.LevelLost = v),
        Flags("openSkinPers", Save.SkinCount, s => s.UnlockedSkins, (s, v) => s.UnlockedSkins = v),
        Flags("openSkinTrail", Save.SkinCount, s => s.UnlockedTrails, (s, v) => s.UnlockedTrails = v),
        Int("currSkinPers", s => s.SelectedSkin, (s, v) => s.SelectedSkin = v),
        Int("currSkinTrail", s => s.SelectedTrail, (s, v) => s.SelectedTrail = v),
        new SaveMember("timeToCloseStar", SaveMemberKind.String, s => s.RatingDismissedAt, (s, v) => s.RatingDismissedAt = (string?)v),
        Bool("closeStar", s => s.RatingDismissed, (s, v) => s.RatingDismissed = v),
        Bool("doNotShowStar", s => s.NeverShowRating, (s, v) => s.NeverShowRating = v),
        Bool("setGDPR", s => s.GdprSet, (s, v) => s.GdprSet = v),
        Bool("adsOff", s => s.AdsOff, (s, v) => s.AdsOff = v),
        Int("levelCountForAds", s => s.LevelStarts, (s, v) => s.LevelStarts = v),
    ];

    /// <summary>The member of that file name, or null.</summary>
    public static SaveMember? Find(string name)
    {
        foreach (SaveMember m in Members)
            if (m.Name == name) return m;
        return null;
    }

    private static SaveMember Int(string name, Func<Save, int> get, Action<Save, int> set) =>
        new(name, SaveMemberKind.Int32, s => get(s), (s, v) => set(s, (int)v!));

    private static SaveMember Bool(string name, Func<Save, bool> get, Action<Save, bool> set) =>
        new(name, SaveMemberKind.Boolean, s => get(s), (s, v) => set(s, (bool)v!));

    private static SaveMember Flags(string name, int length, Func<Save, bool[]> get, Action<Save, bool[]> set) =>
        new(name, SaveMemberKind.BooleanArray, s => get(s), (s, v) => set(s, (bool[])v!), length);
}
