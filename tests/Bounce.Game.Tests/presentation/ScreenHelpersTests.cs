/*
 * Checks two components that place things on screen: one pins a world object to the camera's view,
 * the other sweeps a light across a ribbon. Both tests build the object inactive, fill in its
 * settings and only then activate it, so the component starts with the final values. Frames are
 * then ticked and the resulting positions compared.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;
using Bounce.Game.Presentation;

namespace Bounce.Game.Tests.Presentation;

public sealed class ScreenHelpersTests : PresentationFixture
{
    /// <summary>A main camera at x 10, y 2 looking along +z (orthographic: half height 5) on a 2:1 screen, so the view spans x 0..20, y -3..7.</summary>
    private Camera MainCamera()
    {
        rt.Input.screenWidth = 200;
        rt.Input.screenHeight = 100;
        var cam = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        cam.transform.position = new Vector3(10f, 2f, -10f);
        return cam;
    }

    public static TheoryData<Alignment.hAlignment, Alignment.vAlignment, bool, float, float, float, float> Pins => new()
    {
        // horizontal, vertical, relative, x offset, y offset, expected x, y (the object starts at 3, 4, 1)
        { Alignment.hAlignment.right, Alignment.vAlignment.top, false, -1f, -0.5f, 19f, 6.5f },
        { Alignment.hAlignment.left, Alignment.vAlignment.bottom, false, 1f, 0.5f, 1f, -2.5f },
        { Alignment.hAlignment.center, Alignment.vAlignment.center, true, 0.5f, -0.5f, 15f, -0.5f },
        { Alignment.hAlignment.none, Alignment.vAlignment.none, false, 0f, 0f, 3f, 4f },
    };

    [Theory]
    [MemberData(nameof(Pins))]
    public void Alignment_pins_the_object_to_the_view_measured_from_where_the_camera_stands(
        Alignment.hAlignment h, Alignment.vAlignment v, bool relative, float dx, float dy, float x, float y)
    {
        MainCamera();
        var go = new GameObject("Pinned");
        go.SetActive(false);
        go.transform.position = new Vector3(3f, 4f, 1f);
        var pin = go.AddComponent<Alignment>();
        pin.hAlign = h;
        pin.vAlign = v;
        pin.relative = relative;
        pin.xOffset = dx;
        pin.yOffset = dy;
        go.SetActive(true);
        rt.Tick(Frame);
        Assert.Equal(new Vector3(x, y, 1f), go.transform.position);
    }

    [Fact]
    public void The_ribbon_light_keeps_sweeping_in_real_time_while_the_game_is_paused()
    {
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var panel = new GameObject("Panel");
        panel.transform.SetParent(canvas.transform, false);
        RectTransform.Of(panel).sizeDelta = new Vector2(400f, 100f);
        var streak = new GameObject("Streak");
        streak.SetActive(false);
        streak.transform.SetParent(panel.transform, false);
        RectTransform.Of(streak).sizeDelta = new Vector2(20f, 100f);
        var light = streak.AddComponent<UIRibbonLight>();
        light.moveTime = 0.5f;
        light.duration = new Vector2(1f, 1f);
        streak.SetActive(true);
        // Time scale is global, so it is restored in the finally block even when an assertion
        // fails; otherwise later tests would run paused.
        Time.timeScale = 0f;
        try
        {
            var rect = RectTransform.Of(streak);
            // Half the panel plus half the streak, 200 + 10, would be 210; the expected start lies
            // 10 further out.
            Assert.Equal(-220f, rect.anchoredPosition.X, 3);
            var xs = new List<float>();
            for (int i = 0; i < 240; i++) { rt.Tick(Frame); xs.Add(rect.anchoredPosition.X); }
            // Two sweeps in four seconds: each runs from one side to the other and starts again from the left.
            int starts = xs.Zip(xs.Skip(1)).Count(p => p.Second < p.First - 200f) + 1;
            Assert.True(xs.Max() > 219f, $"the streak never reached the right side ({xs.Max()})");
            Assert.True(starts >= 2, "the streak swept only once in four seconds");
        }
        finally { Time.timeScale = 1f; }
    }
}
