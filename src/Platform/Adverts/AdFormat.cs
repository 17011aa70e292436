/*
 * Selects which callbacks an advert raises.
 */
namespace Arcstar.Platform.Adverts;

/// <summary>
/// Banner has no load callbacks; only Rewarded earns a reward.
/// </summary>
public enum AdFormat { Banner, Interstitial, Rewarded }
