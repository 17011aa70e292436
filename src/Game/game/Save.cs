namespace Arcstar.Game;

/// <summary>
/// All progress that outlives a level scene. The field order is the order of the members in the save file;
/// <see cref="SaveLayout"/> gives each its name in the file.
/// </summary>
public sealed class Save
{
    /// <summary>One loss flag per (level counter, stage): 600 levels of 4 stages.</summary>
    public const int LevelLostLength = 2400;

    /// <summary>Hero skins and throw trails, by index.</summary>
    public const int SkinCount = 12;

    /// <summary>Carried through unchanged; nothing reads it.</summary>
    public int Life;

    /// <summary>The coin balance.</summary>
    public int Money;

    /// <summary>The player's level counter, 1-based; it keeps counting past the last level of the catalogue.</summary>
    public int CurrLevel;

    /// <summary>The stage at which the next level start resumes (a second chance); 0 for none.</summary>
    public int ResumeStage;

    public bool MusicEnabled;
    public bool VibrationEnabled;

    /// <summary>The player has won a stage; the aiming hint no longer shows.</summary>
    public bool TutorialComplete;

    /// <summary>Per (level counter, stage): the player has lost there before (<see cref="LossFlags"/>).</summary>
    public bool[] LevelLost;

    public bool[] UnlockedSkins;
    public bool[] UnlockedTrails;
    public int SelectedSkin;
    public int SelectedTrail;

    /// <summary>The UTC tick count, as decimal text, at which the rating window was last dismissed.</summary>
    public string? RatingDismissedAt;

    /// <summary>The rating window has been dismissed at least once.</summary>
    public bool RatingDismissed;

    /// <summary>The rating window is never to be shown again.</summary>
    public bool NeverShowRating;

    /// <summary>Carried through unchanged; nothing reads it.</summary>
    public bool GdprSet;

    /// <summary>Adverts switched off (a developer setting).</summary>
    public bool AdsOff;

    /// <summary>Level scenes started so far; reported as the level count.</summary>
    public int LevelStarts;

    /// <summary>Members the file held beyond these, written back after them by every save.</summary>
    public IReadOnlyList<SaveExtraMember> ExtraMembers { get; set; } = [];

    /// <summary>The root object of the file this record was read from, which extra members may refer back to.</summary>
    internal System.Formats.Nrbf.SerializationRecord? ReadFrom { get; set; }

    public Save()
    {
        CurrLevel = 1;
        Life = 5;
        MusicEnabled = true;
        VibrationEnabled = true;
        LevelLost = new bool[LevelLostLength];
        UnlockedSkins = new bool[SkinCount];
        UnlockedTrails = new bool[SkinCount];
        RatingDismissedAt = "";
    }
}
