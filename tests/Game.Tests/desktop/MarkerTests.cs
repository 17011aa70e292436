/*
 * Checks the figure markers in the real game content, both for figures placed by the level and for
 * one created during play. The first test reduces the stage to a sorted list of strings and
 * compares it before the setting changes, after it, and after a death. The second looks at one
 * late figure's marker and its position.
 */
using Arcstar.Platform.Content;

namespace Arcstar.Game.Tests.desktop;

/// <summary>The markers above the figures: a shape above every civilian, another above every hostile while the setting is on.</summary>
public sealed class MarkerTests
{
    /// <summary>Each figure of the stage as "name: shape", the shape being what its marker shows ("spare", "hostile" or "none").</summary>
    private static List<string> Shapes(TestEngine t) =>
        [.. t.Scene.FindComponents<Enemy>().Select(e =>
        {
            // A figure lacking the component reads "no marker", which differs from "none", where
            // the marker exists but both shapes are off.
            FigureMarker? m = e.Object.GetComponentInChildren<FigureMarker>();
            string shape = m is null ? "no marker" : m.Spare!.ActiveSelf ? "spare" : m.Hostile!.ActiveSelf ? "hostile" : "none";
            // Sorting makes the lists independent of the order in which the scene returns its
            // figures.
            return $"{(e.IsCivilian ? "civilian" : "enemy")}: {shape}";
        }).Order()];

    [Fact]
    public void Civilians_always_carry_their_shape_hostiles_theirs_only_with_the_setting_and_the_dead_none()
    {
        using var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        // Chosen before the scene loads, so the level opens on a stage with one civilian and two
        // enemies.
        StartOptions.Of(t.Engine).Stage = 4;
        t.Engine.LoadFirstScene("level_1");
        t.Step(10);
        List<string> off = Shapes(t);
        t.Engine.GetSystem<SettingsSystem>().Change(s => s.HostileMarkers = true);
        t.Step();
        List<string> on = Shapes(t);
        Enemy civilian = t.Scene.FindComponents<Enemy>().First(e => e.IsCivilian);
        civilian.IsDead = true;
        t.Step();

        Assert.Equal(["civilian: spare", "enemy: none", "enemy: none"], off);
        Assert.Equal(["civilian: spare", "enemy: hostile", "enemy: hostile"], on);
        // The dead civilian loses its shape while the enemies keep theirs, so the death affects
        // its own marker alone.
        Assert.Equal(["civilian: none", "enemy: hostile", "enemy: hostile"], Shapes(t));
    }

    [Fact]
    public void A_figure_made_during_the_play_gets_its_marker_too_floating_above_its_head()
    {
        using var t = new TestEngine(ContentFixture.Game, assemblies: [GameAssembly.Assembly]);
        t.Engine.LoadFirstScene("level_1");
        t.Step(10);
        Template civilian = t.Engine.Content.LoadTemplate("prebaf/kit/civilian")!;
        SceneObject late = t.Scene.Instantiate(civilian, new Vec3(5, 0, 30), Quat.Identity);
        t.Step(10);

        FigureMarker marker = late.GetComponentInChildren<FigureMarker>()!;
        Assert.True(marker.Spare!.ActiveInHierarchy);
        // The figure stands at height 0, so this range is the marker's height above the ground; X
        // must still match the figure's 5.
        Assert.InRange(marker.Transform.Position.Y, 2.2f, 3f);
        Assert.Equal(5f, marker.Transform.Position.X, 3);
    }
}
