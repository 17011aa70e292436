namespace Arcstar.Game;

/// <summary>What <see cref="SaveFile.Load"/> found.</summary>
public enum SaveLoadResult
{
    /// <summary>Nothing loaded yet.</summary>
    None,

    /// <summary>There is no save file: the defaults.</summary>
    Fresh,

    /// <summary>The save file's record (with out-of-range values set back and missing members at their defaults).</summary>
    Read,

    /// <summary>The save file was damaged: it is kept as a backup, and the previous copy the game wrote is back in its place.</summary>
    Recovered,

    /// <summary>The save file was damaged and no good copy was left: it is kept as a backup, and the game starts from the defaults.</summary>
    SetAside,

    /// <summary>
    /// The save file could not be read for now, is not a regular file, or is damaged and could not be kept aside: it
    /// is left as it is, the game plays from the defaults, and nothing is saved over it.
    /// </summary>
    LeftInPlace,
}
