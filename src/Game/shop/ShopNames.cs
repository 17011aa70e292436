namespace Arcstar.Game;

/// <summary>The names of the shop's parts that its pages look up, exactly as the shop window names them.</summary>
public static class ShopNames
{
    /// <summary>A cell's child shown while its item is unlocked.</summary>
    public const string Open = "Open";

    /// <summary>A cell's highlight: the selected item, or the roulette's pick.</summary>
    public const string Selection = "Selection";

    /// <summary>Where a cell shows its item: a model view inside "Open".</summary>
    public const string Portrait = "Open/Portrait";

    public const string ArrowLeft = "Button_arrow_l";
    public const string ArrowRight = "Button_arrow_r";
    public const string UnlockButton = "Button_unlock_random";
    public const string Price = "txt_VALUE";
    public const string UnlockAttention = "Attention_unlock";
    public const string FreeCoinsLock = "LOCK";
    public const string CloseButton = "Button_close";

    /// <summary>The page's caption under the unlock button while the coins do not reach the price.</summary>
    public const string NotEnoughCoins = "Not_enough_coins";

    /// <summary>The page's caption in place of the unlock button once every item is unlocked.</summary>
    public const string AllUnlocked = "All_unlocked";

    public const string CharacterCell = "Cell_char_";
    public const string TrailCell = "Cell_trail_";
    public const string TabToTrails = "Tab_trails";
    public const string TabToCharacters = "Tab_chars";
    public const string TrailsAttention = "Attention_trails";
    public const string CharactersAttention = "Attention_chars";

    /// <summary>The preview models of the character page, in "prebaf/UI/".</summary>
    public const string PreviewFolder = "prebaf/UI/";
    public const string PreviewSuffix = "_ui";
}
