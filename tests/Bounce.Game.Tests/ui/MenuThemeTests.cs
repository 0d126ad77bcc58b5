/*
 * Builds the menus with their appearance on and fails if a logged error names the menu settings
 * asset.
 */
using Bounce.Game.Ui;

namespace Bounce.Game.Tests.Ui;

public sealed class MenuThemeTests
{
    [Fact]
    public void The_menus_find_every_colour_and_button_style_they_name_in_the_game_theme()
    {
        using var rig = new MenuRig(appearance: true);
        rig.OnMainPage();
        Assert.DoesNotContain(rig.log.Errors, e => e.Contains(MenuSettings.AssetPath));
    }
}
