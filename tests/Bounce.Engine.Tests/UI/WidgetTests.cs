/*
 * Drives the UI widgets through a test scene with simulated pointer input and checks the state
 * they end in: scales, values, fill regions, scroll offsets and draw-list entries. xUnit builds a
 * new test object for each case, so each works on its own scene in `_ui`, which `Dispose` tears
 * down. A typical test places a box of known size, sends presses or moves at `UIScene.Px` points,
 * runs frames where tweens need time, and then asserts. Allocation tests first repeat the work so
 * that buffers have grown before they measure.
 */
using System.Numerics;
using Bounce.Engine.UI;

namespace Bounce.Engine.Tests.UI;

public sealed class WidgetTests : IDisposable
{
    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Replacing_or_clearing_listeners_drops_the_old_ones()
    {
        // The box spans 0 to 100 both ways, so a click at (50, 50) lands in its middle.
        var b = UIScene.With<Button>(UIScene.Box(_ui.Canvas(), "B", 0, 0, 100, 100));
        var calls = new List<string>();
        void First() => calls.Add("first");
        b.onClick.AddListener(First);
        b.onClick.AddListener(() => calls.Add("second"));
        // `First` is converted to a new delegate here, so the removal depends on delegate equality
        // (same method and target), not on the same reference.
        b.onClick.RemoveListener(First);
        b.onClick.Invoke();
        Assert.Equal(new[] { "second" }, calls);

        // Swapping the event object discards "second" along with the old one; the click must go
        // through the event the button holds now, not one remembered earlier.
        b.onClick = new ButtonClickedEvent();
        b.onClick.AddListener(() => calls.Add("third"));
        _ui.Click(UIScene.Px(50, 50));
        Assert.Equal(new[] { "second", "third" }, calls);

        b.onClick.RemoveAllListeners();
        _ui.Click(UIScene.Px(50, 50));
        Assert.Equal(2, calls.Count);
    }

    [Fact]
    public void A_button_pressed_again_shrinks_and_grows_back_without_allocating()
    {
        var b = UIScene.With<Button>(UIScene.Box(_ui.Canvas(), "B", 0, 0, 100, 100));
        int clicks = 0;
        b.onClick.AddListener(() => clicks++);
        float shrunk = 0f;
        // Ten frames give each tween time to finish. The scale is read while the pointer is still
        // down, because the release starts the growth back to 1.
        void Press()
        {
            _ui.Down(UIScene.Px(50, 50));
            for (int i = 0; i < 10; i++) _ui.Frame();
            shrunk = b.transform.localScale.X;
            _ui.Up(UIScene.Px(50, 50));
            for (int i = 0; i < 10; i++) _ui.Frame();
        }
        Press();
        Press(); // the event system's and the tweens' lists have their size
        long before = GC.GetAllocatedBytesForCurrentThread();
        Press();
        // Taken before the asserts, since they may allocate themselves. The counter covers this
        // thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(b.pressedScale, shrunk, 3);
        Assert.Equal(1f, b.transform.localScale.X, 3);
        // The two warm-up presses count as well as the measured one.
        Assert.Equal(3, clicks);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_listener_may_remove_itself_while_the_event_runs()
    {
        var e = new ButtonClickedEvent();
        int a = 0, b = 0;
        // Declared before the lambda is assigned so that the lambda can capture the variable and
        // pass itself to `RemoveListener`.
        Action? self = null;
        self = () => { a++; e.RemoveListener(self!); };
        e.AddListener(self);
        e.AddListener(() => b++);
        e.Invoke();
        e.Invoke();
        // The first run calls both listeners although one removes itself midway, so the second
        // must not be skipped when the list shrinks. The second run reaches only `b`, giving 1 and
        // 2.
        Assert.Equal((1, 2), (a, b));
    }

    [Fact]
    public void A_pressed_button_shrinks_and_grows_back_on_release_even_while_paused()
    {
        var b = UIScene.With<Button>(UIScene.Box(_ui.Canvas(), "B", 0, 0, 100, 100));
        // With the time scale at zero, scaled time stands still, so the tween can only progress on
        // unscaled time.
        Time.timeScale = 0f;
        _ui.Down(UIScene.Px(50, 50));
        for (int i = 0; i < 10; i++) _ui.Frame();
        Assert.Equal(0.92f, b.transform.localScale.X, 3);
        _ui.Up(UIScene.Px(50, 50));
        for (int i = 0; i < 10; i++) _ui.Frame();
        Assert.Equal(1f, b.transform.localScale.X, 3);
    }

    /// <summary>
    /// Builds a slider spanning x 100 to 500 and y 100 to 140. The fill starts stretched over the
    /// whole box with no offsets, so its `anchorMax.X` reads directly as the normalized value.
    /// </summary>
    private Slider MakeSlider(float min, float max, bool whole = false)
    {
        var img = UIScene.Box(_ui.Canvas(), "Slider", 100, 100, 400, 40);
        var s = UIScene.With<Slider>(img);
        s.minValue = min; s.maxValue = max; s.wholeNumbers = whole;
        s.fillRect = UIScene.Rect(img, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        return s;
    }

    [Fact]
    public void Dragging_a_slider_follows_the_pointer_and_clamps_at_the_ends()
    {
        var s = MakeSlider(-80f, 0f);
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);

        _ui.Down(UIScene.Px(300, 120)); // the middle
        Assert.Equal(-40f, s.value, 2);
        // Three quarters along the track, which on -80 to 0 is -20. It is only a step on the way
        // and is not asserted.
        _ui.Move(UIScene.Px(400, 120));
        _ui.Move(UIScene.Px(1000, 120)); // past the right end
        Assert.Equal(0f, s.value, 2);
        _ui.Move(UIScene.Px(0, 120)); // past the left end: the minimum, which callers may read as off
        // Compared without a tolerance, because a caller testing for the minimum by equality would
        // miss a value that is merely close.
        Assert.Equal(s.minValue, s.value);
        _ui.Up(UIScene.Px(0, 120));
        // The last notification must carry the clamped minimum, and the fill must have shrunk to
        // nothing with it.
        Assert.Equal(-80f, seen[^1]);
        Assert.Equal(0f, s.fillRect!.anchorMax.X);
    }

    [Theory]
    [InlineData(0f, 10f, true, 3.4f, 3f)]
    [InlineData(0f, 10f, true, 3.6f, 4f)]
    [InlineData(0f, 1f, false, 1.5f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(0f, 1f, false, float.NaN, 0f)]
    public void Slider_values_are_clamped_and_rounded(float min, float max, bool whole, float set, float expected)
    {
        // Whole-number sliders round to the nearest step (3.4 to 3, 3.6 to 4), while others only
        // clamp. NaN ends at the minimum rather than spreading into the layout.
        var s = MakeSlider(min, max, whole);
        s.value = set;
        Assert.Equal(expected, s.value, 4);
    }

    [Fact]
    public void Slider_notifies_only_on_change_and_not_when_set_silently()
    {
        var s = MakeSlider(0f, 1f);
        int n = 0;
        s.onValueChanged.AddListener(_ => n++);
        s.value = 0.5f;
        s.value = 0.5f;
        // Skips the listeners but must still move the fill, so the count stays at the one real
        // change, 0 to 0.5, while the anchor goes to 0.2.
        s.SetValueWithoutNotify(0.2f);
        Assert.Equal(1, n);
        Assert.Equal(0.2f, s.fillRect!.anchorMax.X, 4);
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_is_clamped_to_zero_one(float set, float expected)
    {
        // NaN needs its own handling: a clamp built on comparisons lets it through, as each
        // comparison with NaN is false.
        var img = UIScene.Box(_ui.Canvas(), "Ring", 0, 0, 10, 10);
        img.fillAmount = set;
        Assert.Equal(expected, img.fillAmount);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 0.75f, 0f, 0.25f, 1f)]
    [InlineData(FillMethod.Vertical, 0, 0.6f, 0f, 0f, 1f, 0.6f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f, 0f, 0.4f, 1f, 0.6f)]
    public void Linear_fills_show_the_part_from_their_origin(FillMethod method, int origin, float amount, float x, float y, float w, float h)
    {
        var img = UIScene.Box(_ui.Canvas(), "Bar", 0, 0, 10, 10);
        // Origin 1 measures from the far end, so the region starts at 1 minus the amount: 0.25
        // gives x 0.75, and 0.6 gives y 0.4. Regions are fractions of the box, so its size of 10
        // does not matter.
        img.type = ImageType.Filled; img.fillMethod = method; img.fillOrigin = origin; img.fillAmount = amount;
        var r = img.GetLinearFillRegion();
        Assert.Equal(x, r.x, 4); Assert.Equal(y, r.y, 4);
        Assert.Equal(w, r.width, 4); Assert.Equal(h, r.height, 4);
    }

    [Theory]
    [InlineData(true, 0.75f, 0.75f, true)]   // top origin, clockwise: the first quarter is top right
    [InlineData(true, 0.25f, 0.75f, false)]
    [InlineData(false, 0.25f, 0.75f, true)]  // counter-clockwise: top left
    [InlineData(false, 0.75f, 0.75f, false)]
    public void A_radial_fill_sweeps_from_its_origin_in_its_direction(bool clockwise, float px, float py, bool filled)
    {
        var img = UIScene.Box(_ui.Canvas(), "Ring", 0, 0, 10, 10);
        // Origin 2 is the top edge. A quarter fill sweeps 90 degrees from there, covering one
        // upper quadrant; the sample points are fractions of the box with y growing upwards.
        img.type = ImageType.Filled; img.fillMethod = FillMethod.Radial360; img.fillOrigin = 2;
        img.fillClockwise = clockwise; img.fillAmount = 0.25f;
        Assert.Equal(filled, img.IsFilledAt(new Vector2(px, py)));
    }

    [Fact]
    public void A_click_catcher_reports_presses_outside_the_panel_above_it()
    {
        var canvas = _ui.Canvas();
        var catcherGo = new GameObject("Catcher");
        catcherGo.transform.SetParent(canvas.transform, false);
        var catcher = catcherGo.AddComponent<ClickCatcher>();
        // Added after the catcher under the same canvas, so the panel lies above it and takes the
        // presses inside its own area.
        var panel = UIScene.Box(canvas, "Panel", 0, 0, 300, 300);
        var states = new List<bool>();
        catcher.onZoneClick.AddListener(states.Add);

        _ui.Click(UIScene.Px(100, 100)); // on the panel
        Assert.Empty(states);
        _ui.Click(UIScene.Px(800, 800));
        // Only the press outside the panel arrives, and it carries `false`, matching `isOpen`.
        Assert.Equal(new[] { false }, states);
        Assert.False(catcher.isOpen);
        Assert.NotNull(panel);
    }

    [Fact]
    public void A_scroll_view_scrolls_by_wheel_and_drag_and_stays_within_its_content()
    {
        var canvas = _ui.Canvas();
        var view = UIScene.Box(canvas, "View", 0, 0, 400, 400);
        UIScene.With<Mask>(view);
        var scroll = UIScene.With<ScrollRect>(view);
        // Inertia would keep the content moving after the release and make the final offset depend
        // on the number of frames.
        scroll.inertia = false;
        // Content 1000 tall hanging from the view's top.
        var content = UIScene.Rect(view, "Content", new(0, 1), Vector2.One, Vector2.Zero, new(0, 1000), new(0.5f, 1f));
        scroll.content = content;
        UIScene.Box(content, "Item", 0, 0, 400, 100).raycastTarget = true;

        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);
        _ui.Rt.Input.mousePosition = UIScene.Px(200, 200);
        _ui.Rt.Input.mouseScrollDelta = new Vector2(0, -2); // wheel towards the user: further down the list
        _ui.Frame();
        // Two wheel units move the content 80, which is 40 a unit. The offset grows as the list
        // scrolls down.
        Assert.Equal(80f, content.anchoredPosition.Y, 3);

        _ui.Down(UIScene.Px(200, 100));
        _ui.Move(UIScene.Px(200, 400));
        _ui.Move(UIScene.Px(200, 2000)); // far past the end
        _ui.Up(UIScene.Px(200, 2000));
        // The furthest offset is the content height less the view height, 1000 - 400 = 600,
        // however far the pointer goes. The normalized position runs the other way: 1 at the top,
        // 0 at the end.
        Assert.Equal(600f, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);

        scroll.verticalNormalizedPosition = 1f;
        Assert.Equal(0f, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void Canvas_groups_multiply_alpha_down_the_tree_into_the_draw_list()
    {
        var canvas = _ui.Canvas();
        var outer = UIScene.Box(canvas, "Outer", 0, 0, 100, 100);
        UIScene.With<CanvasGroup>(outer).alpha = 0.5f;
        var inner = UIScene.Box(outer, "Inner", 0, 0, 50, 50);
        UIScene.With<CanvasGroup>(inner).alpha = 0.5f;
        inner.color = new Color(1, 1, 1, 0.8f);
        var gone = UIScene.Box(canvas, "Gone", 0, 0, 10, 10);
        UIScene.With<CanvasGroup>(gone).alpha = 0f;

        // Own alpha times both groups: 0.8 * 0.5 * 0.5 = 0.2.
        Assert.Equal(0.2f, inner.effectiveColor.a, 4);
        var list = new CanvasDrawList();
        list.Build(canvas);
        // The graphic in the group with alpha 0 is left out of the list, and the parent comes
        // before its child.
        Assert.Equal(2, list.count);
        Assert.Same(outer, list.items[0].graphic);
        Assert.Equal(0.2f, list.items[1].color.a, 4);

        // The first build gave the list its capacity, so rebuilding the unchanged tree must reuse
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        list.Build(canvas);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Text_width_counts_chinese_as_wide_and_the_backend_can_measure_instead()
    {
        var text = UIScene.Box(_ui.Canvas(), "T", 0, 0, 100, 100).gameObject.AddComponent<Text>();
        text.fontSize = 10;
        text.text = "ab中文";
        // Without a measurer, Latin letters count 0.55 of the font size and Chinese characters a
        // full one: 3.1 * 10 = 31.
        Assert.Equal((0.55f + 0.55f + 1f + 1f) * 10f, text.preferredWidth, 3);
        text.text = "中文中文中文中文中文中文中文中文"; // 160 wide in a 100-wide box
        Assert.Equal(2, text.CountLines(100f));

        // The measurer is static, so it is put back in `finally`; a failed assert would otherwise
        // leave later tests measuring with the fake.
        var old = Text.measurer;
        try
        {
            Text.measurer = new FixedMeasurer();
            Assert.Equal(3f * 16, text.preferredWidth);
        }
        finally { Text.measurer = old; }
    }

    /// <summary>
    /// Gives 3 units a character whatever the font or size, so 16 characters make 48 and cannot be
    /// confused with the built-in estimate of 160.
    /// </summary>
    private sealed class FixedMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> line, Font? font, int fontSize, FontStyle style) => line.Length * 3f;
        public float LineHeight(Font? font, int fontSize) => fontSize;
    }
}

/// <summary>
/// Checks that the ellipsis counts towards the limit: at 10, "Hopball Deluxe" keeps 7 characters
/// plus three dots. At 6 the cut would fall inside the emoji's two UTF-16 units, so it backs up to
/// "ab..." with length 5; hence the check is for at most `max`, not exactly.
/// </summary>
public sealed class TextCapTests
{
    [Theory]
    [InlineData("Hopball", 10, "Hopball")]
    [InlineData("Hopball Deluxe", 10, "Hopball...")]
    [InlineData("", 10, "")]
    [InlineData(null, 10, "")]
    [InlineData("ab😀cdefgh", 6, "ab...")] // never half a surrogate pair
    public void A_text_from_outside_is_cut_to_its_label_with_an_ellipsis(string? text, int max, string shown)
    {
        var capped = Text.Cap(text, max);
        Assert.Equal(shown, capped);
        Assert.True(capped.Length <= max);
    }
}
