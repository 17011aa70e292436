/*
 * Runs the advert system in a real window and checks that drawing a full-window advert does not
 * ask for a font that is not built yet. The test starts the SDK and hands it to AdvertDriver,
 * which loads, waits, shows and counts from inside the frame loop, then quits. The test reads the
 * driver's two counters once the window has closed.
 */
using Arcstar.Platform.Adverts;
using Arcstar.Platform.Hosting;
using Arcstar.Platform.Hosting.Raylib;

namespace Arcstar.Platform.Tests.Adverts.Raylib;

/// <summary>The fonts of a full-window advert are built while it loads, so the frames it shows only draw.</summary>
[Collection(WindowCollection.Name)]
public class AdvertLetteringTests
{
    private const string Key = "iEi_GBZx1Z_K1ZjBDj0tFjVlbLJRzmjgLxFYDDywavBGjev9sEI2FECQZ0iPDt3nPYCt7GBkroog6CIXz4aNhg";
    private const string Unit = "6e97e14e9b615d8e";

    [SkippableTheory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void Every_text_of_a_shown_advert_finds_its_font_ready(AdFormat format)
    {
        // Skips the test where no window can be opened.
        Display.Require();
        using var t = new TestEngine();
        DesktopAdMediation sdk = t.Engine.GetSystem<DesktopAdMediation>();
        sdk.SetSdkKey(Key);
        sdk.Initialize();
        AdvertDriver driver = t.Create("driver").AddComponent<AdvertDriver>();
        (driver.Sdk, driver.Format) = (sdk, format);

        // The driver ends the run itself; 30 s is the limit if the advert does not come.
        Assert.True(WindowHost.Run(t.Engine, new WindowOptions { MaxSeconds = 30 }));

        // Checked first, since zero misses would mean nothing if the advert had hardly been on
        // screen.
        Assert.True(driver.ShownFrames >= AdvertDriver.FramesToWatch, $"the advert showed for {driver.ShownFrames} frames");
        Assert.Equal(0, driver.MissesWhileShown);
    }

    /// <summary>Loads an advert as soon as the SDK has started, shows it once its fonts are built, and watches it a while.</summary>
    private sealed class AdvertDriver : Behaviour
    {
        public const int FramesToWatch = 20;

        public DesktopAdMediation Sdk { get; set; } = null!;
        public AdFormat Format { get; set; }
        public int ShownFrames { get; private set; }
        public int MissesWhileShown { get; private set; }

        private bool _asked;
        /// <summary>
        /// Negative until the show; afterwards the count of misses at that moment, so that earlier
        /// ones are not blamed on the advert.
        /// </summary>
        private int _missesAtShow = -1;

        protected internal override void OnUpdate()
        {
            if (!Sdk.Started) return;
            if (!_asked)
            {
                if (Format == AdFormat.Rewarded) Sdk.LoadRewarded(Unit);
                else Sdk.LoadInterstitial(Unit);
                _asked = true;
                return;
            }
            var fonts = Sdk.Pass?.Fonts;
            if (_missesAtShow < 0)
            {
                bool ready = Format == AdFormat.Rewarded ? Sdk.IsRewardedReady(Unit) : Sdk.IsInterstitialReady(Unit);
                // A loaded advert is not enough: the pass must exist and have no font left in
                // building.
                if (!ready || fonts is null || fonts.Building > 0) return;
                _missesAtShow = fonts.Misses;
                if (Format == AdFormat.Rewarded) Sdk.ShowRewarded(Unit);
                else Sdk.ShowInterstitial(Unit);
                return;
            }
            // Each frame's check sees what the frames before drew.
            MissesWhileShown = fonts!.Misses - _missesAtShow;
            // Watches until the twentieth frame, or stops early if the advert goes, which leaves
            // ShownFrames short and fails the test.
            if (Sdk.OnScreen is not null && ++ShownFrames < FramesToWatch) return;
            Engine.Quit();
        }
    }
}
