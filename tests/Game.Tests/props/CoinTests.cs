/*
 * Checks a coin's idle motion and its collection. The coin eases towards a target height that
 * flips between 1.2 and 0.8, which gives the bobbing, and it turns at a steady rate; collecting it
 * hides the mesh at once but removes the object later.
 */
using Arcstar.Game.Tests.Throw;
using Arcstar.Platform.Effects;
using Arcstar.Platform.Rendering;

namespace Arcstar.Game.Tests.Props;

public class CoinTests
{
    private const string Coin = """
        { "name": "coin", "tag": "money", "position": [2, 3, 30], "behaviours": [ { "type": "MeshRenderer", "Mesh": "mesh/sphere" },
          { "type": "Coin", "Mesh": "coin", "Burst": "coin/burst" } ],
          "children": [ { "name": "burst", "behaviours": [ { "type": "ParticleEffect", "PlayOnStart": false } ] } ] }
        """;

    [Fact]
    public void A_coin_placed_high_sinks_then_bobs_between_about_0_9_and_1_1_while_it_spins()
    {
        using var a = new Arena(Coin);
        Transform coin = a.Find("coin").Transform;
        // From 3 the first frame gives 3 + (1.2 - 3) * 0.01 = 2.982, and the second about 2.960.
        a.T.Step(2);
        // The first frame eases it 1 % towards 1.2 and, being above 1.1, turns its target to 0.8 for the second.
        Assert.Equal(2.982f + (0.8f - 2.982f) * 0.01f, coin.Position.Y, 4);

        // At 1 % a frame towards 0.8, the fall from 2.982 to 0.9 takes about 307 frames, so the
        // heights gathered afterwards belong to the bobbing alone.
        a.T.Step(500);
        var heights = new List<float>();
        for (int f = 0; f < 600; f++)
        {
            a.T.Step();
            heights.Add(coin.Position.Y);
        }
        Assert.InRange(heights.Min(), 0.895f, 0.9f);
        Assert.InRange(heights.Max(), 1.1f, 1.105f);
        Assert.Equal((2f, 30f), (coin.Position.X, coin.Position.Z));

        float yaw = coin.EulerAngles.Y;
        a.T.Step();
        // The double remainder keeps the difference positive when the yaw wraps: from 358 to 1.33
        // is -356.67, which becomes 3.33.
        Assert.Equal(200f / 60f, ((coin.EulerAngles.Y - yaw) % 360 + 360) % 360, 2);
    }

    [Fact]
    public void A_collected_coin_hides_bursts_and_is_removed_3_s_later()
    {
        using var a = new Arena(Coin);
        a.T.Step();
        SceneObject coin = a.Find("coin");
        coin.GetComponent<Coin>()!.Collect();

        Assert.False(coin.GetComponent<MeshRenderer>()!.Enabled);
        // The burst is a child of the coin, so removing the coin at once would take the burst with
        // it.
        Assert.True(a.Find("coin/burst").GetComponent<ParticleEffect>()!.IsEmitting);
        a.T.StepSeconds(2.9);
        Assert.True(coin.Exists());
        a.T.StepSeconds(0.2);
        Assert.False(coin.Exists());
    }
}
