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

    public string Name { get; }
    public SaveMemberKind Kind { get; }

    /// <summary>The number of items of an array member; 0 for the others.</summary>
    public int Length { get; }

    public Func<Save, object?> Get { get; }
    public Action<Save, object?> Set { get; }
}

/// <summary>The members of <see cref="Save"/> in declaration order, which is also their order in the file.</summary>
public static class SaveLayout
{
    public static IReadOnlyList<SaveMember> Members { get; } =
    [
        Int("life", s => s.life, (s, v) => s.life = v),
        Int("money", s => s.money, (s, v) => s.money = v),
        Int("currLevel", s => s.currLevel, (s, v) => s.currLevel = v),
        Int("loadThisStageForAds", s => s.loadThisStageForAds, (s, v) => s.loadThisStageForAds = v),
        Bool("musucEnable", s => s.musucEnable, (s, v) => s.musucEnable = v),
        Bool("vibroEnable", s => s.vibroEnable, (s, v) => s.vibroEnable = v),
        Bool("tutorialComplite", s => s.tutorialComplite, (s, v) => s.tutorialComplite = v),
        Flags("levelLost", Save.LevelLostLength, s => s.levelLost, (s, v) => s.levelLost = v),
        Flags("openSkinPers", Save.SkinCount, s => s.openSkinPers, (s, v) => s.openSkinPers = v),
        Flags("openSkinTrail", Save.SkinCount, s => s.openSkinTrail, (s, v) => s.openSkinTrail = v),
        Int("currSkinPers", s => s.currSkinPers, (s, v) => s.currSkinPers = v),
        Int("currSkinTrail", s => s.currSkinTrail, (s, v) => s.currSkinTrail = v),
        new SaveMember("timeToCloseStar", SaveMemberKind.String, s => s.timeToCloseStar, (s, v) => s.timeToCloseStar = (string?)v),
        Bool("closeStar", s => s.closeStar, (s, v) => s.closeStar = v),
        Bool("doNotShowStar", s => s.doNotShowStar, (s, v) => s.doNotShowStar = v),
        Bool("setGDPR", s => s.setGDPR, (s, v) => s.setGDPR = v),
        Bool("adsOff", s => s.adsOff, (s, v) => s.adsOff = v),
        Int("levelCountForAds", s => s.levelCountForAds, (s, v) => s.levelCountForAds = v),
    ];

    /// <summary>The member of that name, or null.</summary>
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
