/*
 * Tests two small movers on bare JSON objects, without the full canvas. Both use a Tween with
 * linear easing, so positions can be worked out from the time stepped, and both ignore calls while
 * a slide is running. A panel slides between its place and 400 units to the left; a setting button
 * flies between the options button's centre and its own place below. Each test calls during a
 * slide on purpose and then checks that the first movement finished undisturbed.
 */
using Arcstar.Game.Tests.game;

namespace Arcstar.Game.Tests.ui;

/// <summary>The lobby panels' slides and the settings buttons that fly out of the options button.</summary>
public class PanelAndToggleTests
{
    private const string Panel = """
        { "name": "panel", "position": [120, 40, 0], "behaviours": [
            { "type": "Tween", "Duration": 0.3, "Ease": "Linear" }, { "type": "PanelTween" } ] }
        """;

    /// <summary>
    /// The button starts inactive, 170 units below its parent. Its icons are named by their path
    /// from the scene's root, so the parent must be called options.
    /// </summary>
    private static string Setting(string name) => $$"""
        { "name": "{{name}}", "active": false, "position": [0, -170, 0], "behaviours": [
            { "type": "Tween", "Duration": 0.25, "Ease": "Linear" },
            { "type": "SettingToggle", "OnIcon": "options/{{name}}/on", "OffIcon": "options/{{name}}/off" } ],
          "children": [ { "name": "on" }, { "name": "off", "active": false } ] }
        """;

    /// <summary>
    /// The two buttons differ in name only, which lets a test compare the one tied to the music
    /// setting with one that is not.
    /// </summary>
    private static LevelFixture Level(Action<Save>? save = null)
    {
        var f = new LevelFixture();
        f.Level(new LevelLayout
        {
            ExtraRoots = [Panel, $$"""{ "name": "options", "position": [50, 500, 0], "children": [ {{Setting("Button_sound")}}, {{Setting("Button_other")}} ] }"""],
        });
        if (save is not null) f.WithSave(save);
        f.Start("level_5");
        return f;
    }

    [Fact]
    public void A_panel_counts_as_hidden_at_first_slides_400_to_the_left_and_back_and_ignores_calls_during_a_slide()
    {
        using LevelFixture f = Level();
        SceneObject obj = f.Root("panel");
        PanelTween panel = obj.GetComponent<PanelTween>()!;

        // The panel already counts as hidden, so this first Hide moves nothing although the panel
        // stands in its place.
        panel.Hide();
        f.T.StepSeconds(0.5);
        Assert.Equal(new Vec3(120, 40, 0), obj.Transform.LocalPosition);

        panel.Show();
        // Show first puts the panel at its hidden place, 120 - 400 = -280, and slides it in from
        // there.
        Assert.Equal(-280, obj.Transform.LocalPosition.X);
        panel.Hide();
        f.T.StepSeconds(0.5);
        Assert.Equal(new Vec3(120, 40, 0), obj.Transform.LocalPosition);

        panel.Hide();
        // Halfway through the 0.3 s slide both calls are dropped; 0.2 s more makes 0.35 s, enough
        // for the first Hide to finish.
        f.T.StepSeconds(0.15);
        panel.Show();
        panel.Hide();
        f.T.StepSeconds(0.2);
        Assert.Equal(new Vec3(-280, 40, 0), obj.Transform.LocalPosition);
        Assert.True(panel.IsHidden);
    }

    [Fact]
    public void A_settings_button_shows_its_saved_state_flies_out_of_the_options_button_and_back_and_ignores_presses_mid_flight()
    {
        using LevelFixture f = Level(s => s.MusicEnabled = false);
        SceneObject sound = f.Root("options").FindChild("Button_sound")!;
        SceneObject other = f.Root("options").FindChild("Button_other")!;
        SettingToggle toggle = sound.GetComponent<SettingToggle>()!;

        toggle.Toggle();
        other.GetComponent<SettingToggle>()!.Toggle();
        Assert.True(sound.ActiveSelf);
        // The music was saved as off, so the sound button shows its off icon, while the other
        // button shows on.
        Assert.Equal((false, true), (sound.FindChild("on")!.ActiveSelf, sound.FindChild("off")!.ActiveSelf));
        Assert.Equal((true, false), (other.FindChild("on")!.ActiveSelf, other.FindChild("off")!.ActiveSelf));
        // Opening starts at the parent's centre, not at the place given in the scene.
        Assert.Equal(Vec3.Zero, sound.Transform.LocalPosition);

        f.T.StepSeconds(0.1);
        // 0.1 s into a flight of 0.25 s, this press would close the button again if it were not
        // ignored.
        toggle.Toggle();
        f.T.StepSeconds(0.3);
        Assert.True(toggle.IsOpen);
        Assert.Equal(new Vec3(0, -170, 0), sound.Transform.LocalPosition);

        toggle.Toggle();
        f.T.StepSeconds(0.3);
        // The button is switched off only after it has flown back to the centre.
        Assert.False(sound.ActiveSelf);
        Assert.Equal(Vec3.Zero, sound.Transform.LocalPosition);
    }
}
