namespace Arcstar.Game;

/// <summary>The names of the HUD's and the windows' parts that the UI looks up, exactly as the canvas names them.</summary>
public static class UiNames
{
    public const string BonusBar = "Bonus_lvl_bar";
    public const string WinButtons = "Level_stuff";
    public const string BonusWinButtons = "Bonus_stuff";
    public const string ClaimButton = "Button_claim_bonus";
    public const string MultipliedClaimButton = "Button_claim_2_bonus";

    /// <summary>The overlay over a rewarded button, shown while no video is ready.</summary>
    public const string Lock = "LOCK";

    public const string LevelCaption = "txt_LEVEL";
    public const string Percent = "txt_PERCENT";
    public const string Timer = "txt_TIMER";

    /// <summary>The twelve progress points, a sibling of the world pictures.</summary>
    public const string Points = "Points";

    /// <summary>Where the win window's coins start: "Level_stuff/Logo/Star_bar/Coin".</summary>
    public const string StarBar = "Level_stuff/Logo/Star_bar";
    public const string StarBarCoin = "Coin";

    /// <summary>What a win window's coin flies to: a child of the coin's grandparent, and its end mark.</summary>
    public const string CoinCounter = "Money_count";
    public const string CoinCounterEnd = "Image_end";

    public const string ShopButton = "Button_shop";
    public const string SoundButton = "Button_sound";
    public const string VibrationButton = "Button_vibro";

    /// <summary>The rating window's stars: "Window/Star_buttons/Star_1" to "Star_5".</summary>
    public const string RatingStars = "Window/Star_buttons";
    public const string StarPrefix = "Star_";

    /// <summary>The level bar's animator parameter: the number of stages of the level.</summary>
    public const string LevelBarState = "state";
}
