using Arcstar.Game.Tests.game;
using Arcstar.Platform.Adverts;

namespace Arcstar.Game.Tests.ads;

/// <summary>The SDK outlives every scene; what a level's advert manager subscribed to it ends with the level.</summary>
public class SceneEndTests
{
    [Fact]
    public void A_replaced_level_leaves_nothing_subscribed_and_an_offer_whose_video_failed_grants_nothing_later()
    {
        using var f = new LevelFixture();
        f.WithAdverts(DesktopAdMode.Fail).Level(new LevelLayout { KitCanvas = true });
        f.Start("level_5");
        f.WaitForAdverts();
        int oneLevel = f.Ads.SubscriberCount;
        // Its video fails to show, so the offer's routines are still waiting when the level restarts.
        AdsManager.Of(f.T.Scene)!.ShowSecondChanceOffer();
        f.T.Step();
        Assert.True(f.Ads.SubscriberCount > oneLevel);

        f.Ads.Mode = DesktopAdMode.Fill;
        f.Gc.Restart();
        f.T.Step();
        f.WaitForAdverts();
        Assert.Equal(oneLevel, f.Ads.SubscriberCount);
        f.Events.Log.Clear();
        AdsManager.Of(f.T.Scene)!.ShowFreeCoinsOffer();
        RewardedOfferTests.WatchToTheEnd(f);
        f.T.StepSeconds(1.5);

        Assert.DoesNotContain(RewardedOfferTests.RewardedEvents(f.Events.Log), e => e.Contains("second_changes", StringComparison.Ordinal));
        Assert.Equal(0, f.SavedFile().ResumeStage);
        Assert.Equal(300, f.SavedFile().Money);
    }
}
