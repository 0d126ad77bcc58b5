/*
 * Plays a short run in a test rig and reads the platform material's _ColorHigh to learn which
 * colour preset is in force. Running builds the preset library, the materials and the colours
 * controller inside the rig's setup callback, then starts the run. Each test changes the combo or
 * the contacts, advances the clock past the blend and compares the colour. Preset and hit calls go
 * partly through static members, so the rig has to exist before they are made.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Game.Tests.Player;
using Bounce.Game.Flow;
using Bounce.Game.Player;
using Bounce.Game.Presentation;
using Bounce.Game.World;

namespace Bounce.Game.Tests.Presentation;

/// <summary>The player's combo and contacts driving the colour presets.</summary>
public sealed class UltraColorsTests
{
    /// <summary>
    /// The three differ in each channel, so neither a wrong preset nor a half-finished blend can
    /// pass for the expected colour.
    /// </summary>
    private static readonly Color Level = new(0.2f, 0.4f, 0.6f), Ultra = new(1f, 0.8f, 0.1f), Next = new(0.6f, 0.1f, 0.3f);

    private static (PlayerRig rig, Material platform) Running()
    {
        // Filled in by the callback, which has to run before the constructor returns; otherwise
        // the tuple below would hand out null.
        Material? platform = null;
        var rig = new PlayerRig(extra: r =>
        {
            var library = new ColorsPresetLibrary();
            library.Add("Level", new ColorsPreset { colorHigh = Level });
            library.Add("Ultra", new ColorsPreset { colorHigh = Ultra });
            library.Add("Next", new ColorsPreset { colorHigh = Next });
            var materials = new WorldMaterials(new Dictionary<string, MaterialLook> { [WorldMaterials.Platform] = new() });
            platform = materials.Get(WorldMaterials.Platform);
            var settings = new ColorsSettings { levelPresetsQueue = { "Level" }, ultraComboPreset = "Ultra" };
            var c = ColorsFactory.Create(settings, library, materials, null, null);
            c.levelPreset = library.Find("Level");
            ColorsController.SetPreset(c.levelPreset!);
        });
        rig.StartRun();
        rig.Step(3);
        // Clears the speed gathered during the three steps, so the tests begin from a body at
        // rest.
        rig.Body.velocity = Vector2.Zero;
        return (rig, platform!);
    }

    [Fact]
    public void Reaching_ultra_switches_to_the_ultra_look_and_a_break_returns_to_the_level()
    {
        var (rig, platform) = Running();
        using var _ = rig;
        // One hit on top of 14 is enough to reach ultra.
        rig.player.combo = 14;
        PlayerController.OnComboPlatformHitted();
        Assert.Equal("Ultra", ColorsController.CurrentPreset!.name);
        // The preset's name changes at once but the material is blended, so 1.1 seconds pass
        // before the colour is read.
        rig.rt.Advance(1.1f);
        Assert.Equal(Ultra, platform.GetColor("_ColorHigh"));

        rig.player.OnNotComboPlatformHitted();
        Assert.Equal(ComboState.None, rig.player.comboState);
        rig.rt.Advance(1.1f);
        Assert.Equal(Level, platform.GetColor("_ColorHigh"));
    }

    [Fact]
    public void A_break_below_ultra_leaves_the_colours_alone()
    {
        var (rig, platform) = Running();
        using var _ = rig;
        rig.player.combo = 9;
        PlayerController.OnComboPlatformHitted();
        Assert.Equal(ComboState.Middle, rig.player.comboState);
        // A mark no preset has: any blend would overwrite it.
        var mark = new Color(0.01f, 0.02f, 0.03f);
        platform.SetColor("_ColorHigh", mark);
        rig.player.BreakCombo(false);
        rig.rt.Advance(1.1f);
        Assert.Equal(mark, platform.GetColor("_ColorHigh"));
    }

    [Fact]
    public void Passing_a_level_border_hands_its_preset_to_the_colours()
    {
        var (rig, platform) = Running();
        using var _ = rig;
        // The trigger is placed on the player, so two steps suffice for the contact.
        var border = rig.AddTrigger(GameTags.LevelBorder, rig.player.transform.position, 1f);
        border.AddComponent<LevelBorderBehaviour>().PreferedColorsPreset = "Next";
        rig.Step(2);
        Assert.Equal("Next", ColorsController.instance!.levelPreset!.name);
        rig.rt.Advance(1.1f);
        Assert.Equal(Next, platform.GetColor("_ColorHigh"));
    }
}
