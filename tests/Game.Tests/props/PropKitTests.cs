/*
 * Holds a table of what the prop templates must contain and checks it row by row against the
 * game's content. For a row, the test loads the template, instantiates it at the origin, finds the
 * part by its path and interprets the third text as a tag, a piece of a name, mere existence or a
 * behaviour.
 */
using Arcstar.Platform.Content;

namespace Arcstar.Game.Tests.Props;

/// <summary>The kit's prop templates, as the game's content has them: each loads, and keeps the names and tags the game looks for.</summary>
public class PropKitTests
{
    /// <summary>
    /// A template with several requirements has several rows, so a failure points at one of them. A
    /// name or tag changed in the content needs the same change here and in the code that looks for
    /// it.
    /// </summary>
    public static TheoryData<string, string, string> Contracts => new()
    {
        // template, object path below the instance ("" for the root), and what it must be: "tag NAME", "name contains TEXT" or a behaviour.
        { "barrel", "", "ExplosiveBarrel" },
        { "barrel", "barrel", "tag StopFly" },
        { "crate", "", "name contains brokenProps" },
        { "crate", "", "tag StopFly" },
        { "crate", "", "Breakable" },
        { "vase", "", "name contains brokenProps" },
        { "money_box", "", "name contains moneyBox" },
        { "money_box", "", "MoneyBox" },
        { "money_coins", "endpoint", "exists" },
        { "money_coins", "coin_1", "FlyingCoin" },
        { "log", "", "WoodenProp" },
        { "wood_box", "", "WoodenProp" },
        { "water", "volume", "WaterZone" },
        { "water", "volume/surface", "WaterSurface" },
        { "ship", "", "Ship" },
        { "gravity_well", "", "GravityWell" },
        { "twister", "", "TwistingPlatform" },
        { "twister", "wall_blade_1", "tag StopFly" },
        { "time_pickup", "", "TimePickup" },
        { "ricochet_pad", "", "tag rekoshet" },
        { "ricochet_pad", "", "name contains Ricoshet" },
        { "ricochet_pad", "props", "RicochetPad" },
        { "ricochet_pad", "props/raduis", "exists" },
        { "ricochet_pad", "props/direction/start", "exists" },
        { "ricochet_pad", "props/direction/end", "exists" },
        { "ricochet_pad", "props/direction/line", "MeshRenderer" },
        { "teleport_pad", "", "name contains Teleport" },
        { "teleport_pad", "props", "TeleportPad" },
        { "teleport_pad_blue", "", "tag rekoshet" },
        { "teleport_pad_blue", "props/direction/line", "MeshRenderer" },
    };

    [Theory]
    [MemberData(nameof(Contracts))]
    public void Each_prop_template_keeps_the_names_and_tags_the_game_looks_for(string template, string path, string must)
    {
        using var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        Template? loaded = t.Engine.Content.LoadTemplate("prebaf/props/" + template);
        Assert.NotNull(loaded);
        SceneObject root = t.Scene.Instantiate(loaded, Vec3.Zero, Quat.Identity);
        // An empty path stands for the instance itself, so no child is searched for.
        SceneObject? part = path.Length == 0 ? root : root.FindChild(path);
        Assert.True(part is not null, $"{template}: no '{path}'");
        // "name contains moneyBox" splits into three words, with the text to look for at index 2,
        // while "tag StopFly" gives two, with the tag at index 1.
        string[] words = must.Split(' ', 3);
        // A first word that is none of the three keywords falls to the last arm, where the whole
        // text must equal a component's type name exactly; a derived type would not match.
        bool holds = words[0] switch
        {
            "tag" => part.CompareTag(words[1]),
            "name" => part.Name.Contains(words[2], StringComparison.Ordinal),
            "exists" => true,
            _ => part.Components.Any(c => c.GetType().Name == must),
        };
        Assert.True(holds, $"{template}/{path}: expected {must}");
        // Three frames let the instance's behaviours run, so the template is exercised beyond
        // being loaded.
        t.Step(3);
    }
}
