/*
 * Checks how anchors, pivot, offsets and parent scale turn into rectangles, and how the canvas
 * scaler picks its factor. The layout tests place rectangles on a canvas of 1080×1920 units, which
 * is the 540×960 window divided by a scale factor of 0.5. canvasRect is compared in those units,
 * whereas GetScreenRect and GetWorldCorners give pixels, half as large. The scaler tests add no
 * canvas and pass a window size straight to ComputeScaleFactor.
 */
using System.Numerics;
using Bounce.Engine.UI;

namespace Bounce.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// Size is the anchor span plus sizeDelta; the pivot sits at the anchor point plus
    /// anchoredPosition, and the lower-left corner is pivot times size away from it. Fourth row:
    /// width 1080 - 40 = 1040 and pivot at 540, so x = 540 - 520 = 20. Last row: the anchors span
    /// 270 to 810, so the width is 540 and x = 270 + 5 = 275.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Anchorings => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → rect in the 1080×1920 canvas
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(100, 50), new Rect(490, 935, 100, 50) },
        { Vector2.Zero, Vector2.Zero, Vector2.Zero, new(10, 20), new(100, 50), new Rect(10, 20, 100, 50) },
        { Vector2.One, Vector2.One, Vector2.One, new(-10, -10), new(100, 100), new Rect(970, 1810, 100, 100) },
        { Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-40, -40), new Rect(20, 20, 1040, 1880) },
        { new(0, 1), Vector2.One, new(0.5f, 1f), new(0, -100), new(0, 200), new Rect(0, 1620, 1080, 200) },
        { new(0.25f, 0f), new(0.75f, 0.5f), new(0f, 0f), new(5, 5), Vector2.Zero, new Rect(275, 5, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Anchorings))]
    public void Point_and_stretch_anchors_place_the_rect_in_its_parent(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, Rect expected)
    {
        var rt = UIScene.Rect(_ui.Canvas(), "R", aMin, aMax, pos, size, pivot);
        AssertRect(expected, rt.canvasRect);
    }

    [Fact]
    public void Nested_rects_follow_their_parent_and_its_scale_about_the_pivot()
    {
        var canvas = _ui.Canvas();
        // Panel is centred on (640, 960) and starts at (440, 760). Inner stretches over it less
        // 20, which leaves a margin of 10 on each side: (450, 770), 380 wide.
        var panel = UIScene.Rect(canvas, "Panel", new(0.5f, 0.5f), new(0.5f, 0.5f), new(100, 0), new(400, 400));
        var inner = UIScene.Rect(panel, "Inner", Vector2.Zero, Vector2.One, Vector2.Zero, new(-20, -20));
        AssertRect(new Rect(450, 770, 380, 380), inner.canvasRect);

        // The scale acts about the panel's pivot at (640, 960): Inner's half size goes from 190 to
        // 95, so its corner moves to (545, 865).
        panel.transform.localScale = new Vector3(0.5f, 0.5f, 1f);
        AssertRect(new Rect(545, 865, 190, 190), inner.canvasRect);
        Assert.Equal(380f, inner.rect.width, 3); // its own size is unscaled
    }

    [Fact]
    public void Offsets_edit_size_and_position_together()
    {
        var rt = UIScene.Rect(_ui.Canvas(), "R", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        rt.offsetMin = new Vector2(10, 20);
        // Setting one corner must leave the opposite one in place: the width is 1080 - 10 - 30 =
        // 1040, the height 1920 - 20 - 40 = 1860, and both offsets read back as set.
        rt.offsetMax = new Vector2(-30, -40);
        AssertRect(new Rect(10, 20, 1040, 1860), rt.canvasRect);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
    }

    /// <summary>
    /// At 1920×1080 the width ratio is 1.7778 and the height ratio 0.5625. A match of 0.5 gives
    /// their geometric mean, 1, where a linear blend would give about 1.17.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(1080, 1920, 0.3f, 1f)]
    [InlineData(1920, 1080, 0f, 1.7778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    [InlineData(1920, 1080, 0.5f, 1f)]
    public void The_scaler_matches_width_height_or_between_in_log_space(int w, int h, float match, float expected)
    {
        var scaler = new GameObject("S").AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = match;
        Assert.Equal(expected, scaler.ComputeScaleFactor(w, h), 3);
    }

    /// <summary>
    /// The smaller of the two ratios wins: 1280×720 gives 1.185 for the width and 0.375 for the
    /// height, so the factor is 0.375.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]    // portrait: as matching the width
    [InlineData(1280, 720, 0.375f)] // landscape: the height decides, texts do not grow with the width
    [InlineData(360, 640, 0.3333f)]
    [InlineData(1008, 432, 0.225f)] // 21:9
    public void The_expanding_scaler_fits_the_whole_reference_area_in_either_orientation(int w, int h, float expected)
    {
        var scaler = new GameObject("S").AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.screenMatchMode = CanvasScreenMatchMode.Expand;
        Assert.Equal(expected, scaler.ComputeScaleFactor(w, h), 3);
    }

    [Fact]
    public void Screen_rect_and_world_corners_are_in_pixels_for_an_overlay()
    {
        var img = UIScene.Box(_ui.Canvas(), "B", 10, 20, 100, 50);
        AssertRect(new Rect(5, 10, 50, 25), img.rectTransform.GetScreenRect());
        Span<Vector3> c = stackalloc Vector3[4];
        img.rectTransform.GetWorldCorners(c);
        // Index 2 is the upper right corner, (5 + 50, 10 + 25). The right edge at 55 is also why x
        // = 60 misses below.
        Assert.Equal(new Vector3(55, 35, 0), c[2]);
        Assert.True(img.rectTransform.ContainsScreenPoint(new Vector2(30, 20)));
        Assert.False(img.rectTransform.ContainsScreenPoint(new Vector2(60, 20)));
    }

    [Fact]
    public void Set_size_with_current_anchors_accounts_for_the_stretch()
    {
        var rt = UIScene.Rect(_ui.Canvas(), "R", new(0, 0.5f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The anchors already span half of 1080, which is 540, so sizeDelta supplies the remaining
        // 60.
        rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 600);
        Assert.Equal(600f, rt.rect.width, 3);
        Assert.Equal(60f, rt.sizeDelta.X, 3);
    }

    /// <summary>
    /// Compares to two decimals, because the values come out of float arithmetic with scales and
    /// anchors.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 2);
        Assert.Equal(expected.y, actual.y, 2);
        Assert.Equal(expected.width, actual.width, 2);
        Assert.Equal(expected.height, actual.height, 2);
    }
}
