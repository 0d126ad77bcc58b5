/*
 * Checks that LayoutAudit reports real faults of a screen and stays quiet about arrangements that
 * only look like faults. Tests build a screen from Control and Label in canvas units, then call
 * Audit, which runs a frame before the check and returns the breaches. A breach carries a kind,
 * the path of the object and a detail text. Sizes in LayoutRules are screen pixels, and a canvas
 * unit is half a pixel here, so numbers must be halved before they are compared.
 */
using Bounce.Engine.UI;

namespace Bounce.Engine.Tests.UI;

public sealed class LayoutAuditTests : IDisposable
{
    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    private static Button Control(Component parent, string name, float x, float y, float w, float h)
    {
        var img = UIScene.Box(parent, name, x, y, w, h);
        return UIScene.With<Button>(img);
    }

    /// <summary>
    /// Zero anchors and pivot place the label by its lower-left corner, as Box does, so both
    /// helpers share one coordinate system. The default size of 40 units is 20 pixels on screen.
    /// </summary>
    private static Text Label(Component parent, string name, float x, float y, float w, float h, string words, int size = 40)
    {
        var rt = UIScene.Rect(parent, name, System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero, new(x, y), new(w, h), System.Numerics.Vector2.Zero);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = words;
        t.fontSize = size;
        t.alignment = TextAnchor.MiddleCenter;
        return t;
    }

    private List<LayoutBreach> Audit(LayoutRules? rules = null)
    {
        // Runs a frame first so that the check sees the canvas scale and layout of the objects
        // just added.
        _ui.Frame();
        return LayoutAudit.Check(rules ?? new LayoutRules());
    }

    [Fact]
    public void A_clean_screen_has_no_breaches_and_each_fault_is_named_with_its_path()
    {
        var canvas = _ui.Canvas();
        Control(canvas, "Play", 100, 100, 400, 150);
        Label(canvas, "Title", 0, 1600, 1080, 200, "Bounce");
        Assert.Empty(Audit());

        Control(canvas, "Store", 300, 200, 400, 150);          // on top of Play
        Label(canvas, "Off", 900, 1800, 400, 200, "A long heading"); // past the right and top edges
        var found = Audit();
        Assert.Contains(found, b => b is { kind: "overlap", path: "Canvas/Play" } && b.detail.Contains("Canvas/Store"));
        Assert.Contains(found, b => b is { kind: "outside", path: "Canvas/Off" });
        // Play and Store share the area 300 to 500 by 200 to 250, and that pair counts once, under
        // Play with Store in the detail. Off crosses two edges, 1300 > 1080 and 2000 > 1920, and
        // also counts once.
        Assert.Equal(2, found.Count);
    }

    [Fact]
    public void Controls_under_a_dialog_a_full_view_backdrop_and_a_control_inside_another_are_not_overlaps()
    {
        var canvas = _ui.Canvas();
        Control(canvas, "Zone", 0, 0, 1080, 1920);   // tap anywhere
        Control(canvas, "Under", 100, 100, 400, 150);
        UIScene.Box(canvas, "Backdrop", 0, 0, 1080, 1920); // a dialog's dimmer takes the pointer
        // Answer spans 200 to 600 by 150 to 300 and so crosses Under, at 100 to 500 by 100 to 250.
        // The backdrop between them keeps the pointer from Under, which is why this is no overlap.
        var answer = Control(canvas, "Answer", 200, 150, 400, 150);
        Control(answer, "Slider", 20, 20, 300, 40); // a control inside another takes the press where it sits
        Assert.Empty(Audit());
    }

    [Theory]
    [InlineData(20, 14f, false)] // 20 canvas units at half scale: 10 px
    [InlineData(40, 14f, true)]
    [InlineData(20, 0f, true)]   // no minimum asked for
    public void Text_under_the_smallest_readable_size_is_a_breach(int fontSize, float minPixels, bool clean)
    {
        var canvas = _ui.Canvas();
        Label(canvas, "Hint", 100, 100, 800, 100, "Tap anywhere to play", fontSize);
        var found = Audit(new LayoutRules { minTextPixels = minPixels });
        // Demands an empty list for the clean cases, so a breach of another kind fails them too.
        Assert.Equal(clean, found.Count == 0);
        if (!clean) Assert.Equal("small", found[0].kind);
    }

    [Fact]
    public void A_best_fit_text_is_judged_by_the_size_it_shrinks_to()
    {
        var canvas = _ui.Canvas();
        var t = Label(canvas, "Fit", 100, 100, 200, 60, "A rather long caption", 80);
        t.resizeTextForBestFit = true;
        t.resizeTextMinSize = 10;
        t.resizeTextMaxSize = 80;
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        // The nominal 80 units would be 40 pixels and pass. Shrunk to fit the 200 by 60 box, the
        // text is drawn at 10 to 25 units, at most 12.5 pixels, which is under the minimum of 14.
        float size = LayoutAudit.DrawnSize(t, t.rectTransform.rect);
        Assert.InRange(size, 10, 25);
        Assert.Contains(Audit(new LayoutRules { minTextPixels = 14f }), b => b.kind == "small");
    }

    [Fact]
    public void The_banner_band_belongs_to_the_banner_alone_and_raw_keys_are_named()
    {
        var page = _ui.Canvas(name: "Page");
        var ads = _ui.Canvas(sortingOrder: 10, name: "Ads");
        Label(ads, "Banner", 0, 0, 1080, 120, "An advert");
        Label(page, "Hint", 0, 40, 1080, 100, "menu.play");
        var rules = new LayoutRules
        {
            reserved = new Rect(0, 0, 540, 60), // screen pixels: the bottom 120 canvas units
            ownsReserved = c => c == ads,
            isRawKey = s => s == "menu.play",
        };
        var found = Audit(rules);
        // Hint spans 40 to 140 units and reaches into the band, which ends at 120, so one label
        // gives two breaches. Banner lies in the same band but its canvas owns it. Sorting keeps
        // the check independent of the order of the report.
        Assert.Equal(new[] { "banner Page/Hint", "raw key Page/Hint" }, found.Select(b => $"{b.kind} {b.path}").OrderBy(s => s));
    }

    [Fact]
    public void Inside_a_scroll_view_only_what_its_mask_shows_is_judged()
    {
        var canvas = _ui.Canvas();
        var view = UIScene.Box(canvas, "List", 0, 300, 1080, 600);
        view.gameObject.AddComponent<Mask>();
        Control(view, "Shown", 100, 100, 400, 150);
        Label(view, "Scrolled", 100, -400, 400, 100, "Gone by");      // below the mask, over the banner band
        Control(view, "Half", 600, -50, 400, 150);                      // half shown: its shown part sits above the band
        Label(canvas, "Hint", 0, 40, 1080, 100, "Over the band");        // not in the view: still a fault
        // The band is 120 pixels high, which is 240 canvas units. View spans 300 to 900, so
        // whatever its mask shows is above the band. Scrolled falls at -100 to 0 and is hidden
        // entirely; Half falls at 250 to 400 and is judged by its part from 300 up. Hint, at 40 to
        // 140, has no mask over it and is the single breach.
        var rules = new LayoutRules { reserved = new Rect(0, 0, 540, 120) };
        var found = Audit(rules);
        Assert.Equal(new[] { "banner Canvas/Hint" }, found.Select(b => $"{b.kind} {b.path}"));
    }
}
