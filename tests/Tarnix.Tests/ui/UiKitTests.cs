/*
 * Checks the theme and the shared building blocks of the screens: names resolve to colours and
 * styles, a missing name gives a visible fallback and a logged error, a button's colour follows
 * its state, and new nodes are templates or live like their parent. The screen test works through
 * the log, since a theme reports a failed lookup under its source name. The face test passes the
 * button's state in as arguments and needs no screen.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.UI;
using Tarnix.Shop;
using Tarnix.Tests.Meta;
using Tarnix.UI;
using Color = Bounce.Engine.Color;

namespace Tarnix.Tests.UI;

/// <summary>The one kit: its theme names resolve for every framework screen, and a button's face answers as its style says.</summary>
public class UiKitTests
{
    [Fact]
    public void Every_framework_screen_finds_every_colour_and_style_it_names_in_the_theme()
    {
        // Opened before the fixture starts, so lookups made during the start are covered as well.
        using var log = Log.Capture();
        using var f = new MetaFixture();
        var manager = f.Start();
        // A screen's names are looked up only when it is built, so a screen is covered only if it
        // is shown or built here; a new one has to be added.
        manager.ShowDailyReward(null);
        manager.ShowSpinWheel(null);
        manager.ShowRewardScreen(0, 5, null);
        f.Frames(2);
        ShopScreen.Build(UiKit.Fill(UiKit.CanvasTemplate("ShopCanvas"), "Shop"));
        Assert.DoesNotContain(log.Errors, e => e.Contains(Theme.FrameworkAsset));
    }

    [Fact]
    public void A_name_missing_from_the_theme_is_reported_once_and_drawn_in_pink()
    {
        using var log = Log.Capture();
        var theme = new Theme { colors = { ["ink"] = "#102030", ["bad"] = "blue" }, source = "t.json" };
        Assert.Equal(new Color(0x10 / 255f, 0x20 / 255f, 0x30 / 255f), theme.Color("ink"));
        Assert.Equal(new Color(1f, 0f, 1f), theme.Color("nope"));
        // Asked for a second time to prove the single report: three failed lookups, two messages.
        theme.Color("nope");
        Assert.Equal(new Color(1f, 0f, 1f), theme.Color("bad"));
        Assert.Equal(new[] { "t.json: no colour \"nope\".", "t.json: no colour \"bad\" (\"blue\" is not a colour)." },
            log.Errors.Where(e => e.StartsWith("t.json")).ToArray());
        Assert.Equal(48, theme.Button("none").fontSize); // the plain style
    }

    [Fact]
    public void The_theme_files_read_with_their_names_and_enums()
    {
        using var runtime = new Runtime();
        var theme = Theme.Load(Theme.FrameworkAsset);
        var panel = theme.Motion("panel");
        Assert.Equal((TweeningCanvas.AnimationType.SCALE, 0.85f, Bounce.Engine.Tweening.Ease.OutBack), (panel.open.type, panel.open.from, panel.open.ease));
        Assert.Equal(56f, theme.Button("dialog").cornerRadius);
        Assert.Equal(TextAnchor.MiddleCenter, theme.Label("dialogBody").alignment);
    }

    /// <summary>
    /// Whitening goes part of the way to 1, so a face of 0.5 becomes 0.5 + 0.5 × 0.22 = 0.61.
    /// Shades multiply: 0.5 × 0.78 = 0.39 when pressed and 0.5 × 0.6 = 0.3 when disabled.
    /// </summary>
    private static readonly ButtonStyle Game = new() { hoverWhiten = 0.22f, pressedShade = 0.78f, disabledShade = 0.6f, disabledAlpha = 0.5f };
    /// <summary>
    /// Lift is added as it stands: 0.5 + 0.12 = 0.62, where whitening by the same amount would give
    /// 0.56.
    /// </summary>
    private static readonly ButtonStyle Dialog = new() { hoverLift = 0.12f };
    private static readonly ButtonStyle Screen = new() { disabledFace = "muted" };

    // Style, can be pressed, held, under the pointer → the face.
    public static TheoryData<string, bool, bool, bool, Color> Faces => new()
    {
        { "game", true, false, false, new Color(0.5f, 0.5f, 0.5f, 1f) },
        { "game", true, false, true, new Color(0.61f, 0.61f, 0.61f, 1f) },
        { "game", true, true, true, new Color(0.39f, 0.39f, 0.39f, 1f) },   // held wins over hovered
        { "game", false, false, true, new Color(0.3f, 0.3f, 0.3f, 0.5f) },
        { "dialog", true, false, true, new Color(0.62f, 0.62f, 0.62f, 1f) },
        { "dialog", true, true, false, new Color(0.5f, 0.5f, 0.5f, 1f) },    // no press shade in this style
        { "screen", false, false, false, new Color(0.1f, 0.2f, 0.3f, 1f) }, // the named grey, its own alpha kept
        { "screen", true, false, true, new Color(0.5f, 0.5f, 0.5f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Faces))]
    public void A_button_face_follows_its_style(string style, bool interactable, bool pressed, bool hovered, Color expected)
    {
        var s = style switch { "game" => Game, "dialog" => Dialog, _ => Screen };
        var normal = new Color(0.5f, 0.5f, 0.5f, 1f);
        // The grey has alpha 0.2 while the expected face has 1, so a face that took its alpha from
        // the grey would fail. Styles that name no disabled face pass null.
        Color? grey = s.disabledFace.Length > 0 ? new Color(0.1f, 0.2f, 0.3f, 0.2f) : null;
        var face = ButtonLook.LookOf(s, normal, grey, interactable, pressed, hovered);
        Assert.Equal(expected.r, face.r, 3);
        Assert.Equal(expected.g, face.g, 3);
        Assert.Equal(expected.a, face.a, 3);
    }

    [Fact]
    public void Nodes_under_a_template_are_templates_and_under_a_live_object_live()
    {
        using var runtime = new Runtime();
        var template = UiKit.Template("T");
        var live = UiKit.Live("L");
        Assert.True(UiKit.Node(template, "A", At.Centre(0f, 0f, 10f, 10f)).isTemplate);
        Assert.False(UiKit.Fill(live, "B").isTemplate);
        // Position and size hold different numbers, so arguments passed on in the wrong order
        // would show up.
        var rt = RectTransform.Of(UiKit.Node(live, "C", At.Anchored(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(30f, 40f), new Vector2(0.5f, 1f))));
        Assert.Equal((new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(30f, 40f), new Vector2(0.5f, 1f)), (rt.anchorMin, rt.anchoredPosition, rt.sizeDelta, rt.pivot));
    }
}
