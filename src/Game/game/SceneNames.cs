namespace Arcstar.Game;

/// <summary>
/// The tags and object names that the game looks up in its scenes. They are data: scenes, templates and the
/// stored levels spell them exactly so, whatever their English.
/// </summary>
public static class SceneNames
{
    // Tags.
    /// <summary>Everything the shuriken treats as a target or an obstacle.</summary>
    public const string StopFlyTag = "StopFly";
    /// <summary>Placed coins.</summary>
    public const string CoinTag = "money";
    /// <summary>Ricochet and teleport pads.</summary>
    public const string PadTag = "rekoshet";
    public const string PlayerTag = "Player";
    public const string MainCameraTag = "MainCamera";
    /// <summary>Body parts of the boss: blasts leave their bodies where they are.</summary>
    public const string BossTag = "boss";

    // Objects of a level scene.
    public const string Canvas = "Canvas";
    public const string Tutorial = "Tutorial";
    public const string DevConsole = "DevConsole";
    public const string MusicPlayer = "backSound";
    public const string AimPath = "bezier";
    /// <summary>Each drawn aim curve, a child of <see cref="AimPath"/>.</summary>
    public const string AimLine = "Line-";
    /// <summary>The far end of a stage, where a path that runs out pushes the shuriken.</summary>
    public const string EndPoint = "endpoint";
    /// <summary>A stage's container is the stage number followed by this: "2_allObjects".</summary>
    public const string StageContainerSuffix = "_allObjects";
    /// <summary>The flying shuriken's body, which pads, pickups and sounds recognise by name.</summary>
    public const string ShurikenBody = "shuriken";
    /// <summary>Bones of imported rigs have names holding this; their touches make no fall sound.</summary>
    public const string RigBonePart = "mixamorig";

    // The HUD below "Canvas".
    public const string Lobby = "Lobby_window";
    public const string LevelBar = "Level_bar";
    public const string BossBar = "Boss_lvl_bar";
    /// <summary>The bonus bar's throw markers, "Bonus_lvl_bar/Star_1" to "Star_3", below the lobby.</summary>
    public const string BonusStarPrefix = "Bonus_lvl_bar/Star_";

    // Stage markers.
    /// <summary>Its presence makes the stage a boomerang stage.</summary>
    public const string BoomerangMarker = "isBumerang";
    /// <summary>Its local position is the stage's gravity.</summary>
    public const string GravityMarker = "phizikSetting";
    /// <summary>Its world x is the judgement's wait in seconds.</summary>
    public const string WaitMarker = "wait_longer";

    // The layout of a pad.
    public const string PadProps = "props";
    public const string PadCentre = "raduis";
    public const string PadArrow = "props/direction/line";
    /// <summary>Below a pad's "props": the exit direction runs from "start" to "end".</summary>
    public const string PadDirectionStart = "direction/start";
    public const string PadDirectionEnd = "direction/end";
    /// <summary>A pad root whose name holds this is a teleport pad; its partner shows the arrow.</summary>
    public const string TeleportPadName = "Teleport";
    /// <summary>The parent of a ricochet pad's solid body has a name holding this.</summary>
    public const string RicochetPadName = "Ricoshet";

    // What the shuriken tells apart by name when it hits something tagged StopFly.
    public const string EnemyPart = "enemy";
    public const string BossPart = "boss";
    public const string WallPart = "wall";
    public const string LoosePropPart = "propPhiziks";
    public const string Trap = "lovushka";
    public const string Props = "props";
    public const string BreakablePart = "brokenProps";
    public const string MoneyBoxPart = "moneyBox";
    public const string Barrel = "barrel";
    public const string ShieldPart = "Shield";
    /// <summary>Bodies named with this are left alone by a barrel's blast.</summary>
    public const string NotExplosivePart = "notExplos";
}
