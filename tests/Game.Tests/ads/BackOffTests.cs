/*
 * Drives a level's advert manager with a scripted SDK that records each call and its game time. A
 * test makes a load fail or succeed by hand, steps the engine and reads from the record when the
 * next load was asked for. All waits are measured in game time, which moves only when the engine
 * is stepped.
 */
using Arcstar.Game.Tests.game;
using Arcstar.Platform.Adverts;

namespace Arcstar.Game.Tests.ads;

/// <summary>Failed loads are asked again after 2, 4, 8 ... seconds: one count for both formats, cleared by a load of either.</summary>
public class BackOffTests
{
    /// <summary>A level whose advert manager talks to a scripted SDK, which has just reported its start.</summary>
    private static ScriptedAdMediation Started(LevelFixture f)
    {
        // The scripted SDK has to be in place before the level starts, so that the manager's first
        // calls reach it.
        f.WithAdverts().Level(new LevelLayout());
        var sdk = new ScriptedAdMediation(() => f.T.Engine.Time.GameTimeD);
        f.Engine().Engine.GetSystem<AdServices>().Mediation = sdk;
        f.Start("level_5");
        sdk.Start();
        return sdk;
    }

    [Fact]
    public void Three_interstitial_failures_wait_2_4_and_8_s_and_a_rewarded_load_between_brings_the_wait_back_to_2_s()
    {
        using var f = new LevelFixture();
        ScriptedAdMediation sdk = Started(f);
        // Each format has been asked for once by now, so the load counts below start from 1.
        Assert.Equal(["key", "initialize", "load rewarded", "load interstitial", "create banner", "banner colour", "show banner"], sdk.Calls.Select(c => c.Call));

        var waits = new List<double>();
        foreach (Action fail in new Action[] { sdk.InterstitialFails, sdk.InterstitialFails, sdk.InterstitialFails, sdk.RewardedLoads, sdk.InterstitialFails })
        {
            fail();
            // A success has no retry to time. The comparison works because delegates for the same
            // method and target are equal, even as separate objects.
            if (fail == sdk.RewardedLoads) continue;
            double failedAt = f.T.Engine.Time.GameTimeD;
            int before = sdk.LoadTimes("interstitial").Count;
            while (sdk.LoadTimes("interstitial").Count == before && f.T.Engine.Time.GameTimeD < failedAt + 20) f.T.Step();
            // Rounding to a tenth absorbs the length of a frame. If no retry came within 20 s, the
            // last load is no later than the failure, and the wait comes out as 0 or less.
            waits.Add(Math.Round(sdk.LoadTimes("interstitial")[^1] - failedAt, 1));
        }

        // Without the rewarded load in between, the fourth wait would have doubled again to 16.
        Assert.Equal([2.0, 4.0, 8.0, 2.0], waits);
    }

    [Fact]
    public void The_count_is_shared_a_rewarded_failure_after_an_interstitial_one_waits_4_s_and_a_new_scene_starts_again()
    {
        using var f = new LevelFixture();
        ScriptedAdMediation sdk = Started(f);
        sdk.InterstitialFails();
        sdk.RewardedFails();
        Assert.Equal(2, AdsManager.Of(f.T.Scene)!.RetryAttempt);
        double failedAt = f.T.Engine.Time.GameTimeD;
        f.T.StepSeconds(3.9);
        // At 3.9 s the first load is still the only one, which rules out a rewarded count of its
        // own with a 2 s wait.
        Assert.Single(sdk.LoadTimes("rewarded"));
        f.T.StepSeconds(0.2);
        Assert.Equal(4.0, Math.Round(sdk.LoadTimes("rewarded")[^1] - failedAt, 1));

        // A pending retry lapses with its scene; the next scene's manager counts from 0.
        sdk.InterstitialFails();
        // The third failure in a row has an 8 s retry pending when the scene is replaced.
        f.Gc.Restart();
        f.T.Step();
        // Counted after the step, so a load made by the new scene's start is not taken for a
        // retry. The 10 s that follow outlast the pending 8.
        int loads = sdk.LoadTimes("interstitial").Count;
        f.T.StepSeconds(10);
        Assert.Equal(loads, sdk.LoadTimes("interstitial").Count);
        Assert.Equal(0, AdsManager.Of(f.T.Scene)!.RetryAttempt);
    }
}
