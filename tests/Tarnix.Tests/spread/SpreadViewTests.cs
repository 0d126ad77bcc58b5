/*
 * Checks the promotion screen, the bouncing icon button and the cover panel by ticking frames of
 * 1/60 s. The tests share one SpreadServer, while each builds and disposes its own framework; the
 * last one runs without a spread manager at all. Clicks go straight to a button's handler, so no
 * pointer position is involved and the view alone decides whether a tap counts.
 */
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Manager;
using Tarnix.Spread;
using Tarnix.Tests.Manager;
using Tarnix.UI;

namespace Tarnix.Tests.Spread;

public class SpreadViewTests : IClassFixture<SpreadServer>
{
    private readonly SpreadServer _server;

    public SpreadViewTests(SpreadServer server) { _server = server; }

    private static SpreadSetup Start(SpreadServer server, System.Text.Json.Nodes.JsonObject? config = null)
    {
        return new SpreadSetup().Start(SpreadSetup.Settings(server.url, config: config));
    }

    private static void Frames(SpreadSetup s, float seconds)
    {
        // Rounds up so that the asked time is reached: 1.8 s gives 108 frames and 0.1 s gives 6.
        for (int i = 0; i < (int)MathF.Ceiling(seconds * 60f); i++) s.rt.Tick(1f / 60f);
    }

    private static void Click(Button button) => button.OnPointerClick(new PointerEventData());

    [Fact]
    public void The_promotion_screen_takes_no_tap_for_its_first_1_85_seconds_and_then_reports_one_tap()
    {
        using var s = Start(_server);
        var opener = new GameObject("Opener");
        var button = opener.AddComponent<Button>();
        opener.AddComponent<SpreadButton>();
        s.rt.Tick(1f / 60f);
        Click(button);
        s.rt.Tick(1f / 60f);

        var screen = TarnixManager.instance!.gameObject.GetComponentInChildren<SpreadViewController>()!;
        Assert.NotNull(screen);
        Assert.True(s.spread.isSpreadViewing);
        Assert.Equal("Default", screen.appNameLabel!.text);

        // With the one frame after the opening click this makes about 1.82 s, just short of the
        // 1.85 s limit; the six frames further down bring it to about 1.92 s.
        Frames(s, 1.8f);
        Click(screen.spreadButton!);
        Click(screen.closeButton!);
        Assert.Empty(s.opened);
        Assert.False(screen.IsDestroyed);

        Frames(s, 0.1f);
        Click(screen.spreadButton!);
        Click(screen.spreadButton!); // the same frame: still one tap
        Click(screen.closeButton!);
        Assert.Single(s.opened);
        Assert.Single(s.analytics.calls, c => c.StartsWith("spread type=spread", StringComparison.Ordinal));
        Assert.False(s.spread.isSpreadViewing);
        s.Settle();
        Assert.Null(TarnixManager.instance!.gameObject.GetComponentInChildren<SpreadViewController>());
    }

    [Fact]
    public void The_icon_keeps_bouncing_while_the_game_is_paused_and_changes_when_a_new_app_arrives()
    {
        var defaultIcon = "https://nowhere.invalid/icon.png"; // never stored: no icon at first
        using var s = Start(_server, SpreadSetup.Config(1, defaultIcon, defaultIcon));
        var go = new GameObject("IconButton");
        // Kept inactive until its fields are set, so the icon button does not wake up without its
        // root and image.
        go.SetActive(false);
        go.AddComponent<Button>();
        var root = new GameObject("Root");
        root.transform.SetParent(go.transform, false);
        var iconButton = go.AddComponent<SpreadIconButton>();
        iconButton.spreadIconRoot = RectTransform.Of(root);
        iconButton.spreadIcon = root.AddComponent<Image>();
        go.SetActive(true);
        s.rt.Tick(1f / 60f);
        Assert.Null(iconButton.spreadIcon.sprite);

        Time.timeScale = 0f;
        try
        {
            // Game time stands still here, so an offset of 10 to 50 after 15 frames can come only
            // from a tween that runs on unscaled time.
            Frames(s, 0.25f);
            Assert.InRange(iconButton.spreadIconRoot.anchoredPosition.Y, 10f, 50f);
        }
        finally { Time.timeScale = 1f; }

        // Moves on from the default config to the promotion the server holds for the desktop
        // market; the icon button has to pick up the new sprite by itself.
        s.spread.DoSpread();
        s.Settle();
        Assert.Equal("Hop Ball", s.spread.spreadConfig!.enName);
        Assert.NotNull(iconButton.spreadIcon.sprite);
        Assert.Same(s.spread.GetAppIcon(), iconButton.spreadIcon.sprite);

        go.SetActive(false);
        Assert.Null(iconButton.tween);
    }

    [Fact]
    public void With_the_spread_switch_off_the_views_do_nothing_but_click()
    {
        using var m = new ManagerFixture();
        m.Start(ManagerFixture.Settings());
        Assert.Null(SpreadManager.current);
        var go = new GameObject("Panel");
        var panel = go.AddComponent<SpreadController>();
        panel.coverRoot = new GameObject("Cover");
        m.rt.Tick(1f / 60f);
        go.AddComponent<SpreadButton>().View();
        // With no manager to open a screen the cover stays up here, while DoSpread below still
        // hides it.
        panel.DoView();
        Assert.True(panel.coverRoot.activeSelf);
        panel.DoSpread();
        Assert.False(panel.coverRoot.activeSelf);
    }
}
