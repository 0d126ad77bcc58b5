/*
 * Checks the camera's mapping between world, viewport and screen, its choice of aspect, and how
 * Camera.main and single-picture requests pick cameras. Each test works in its own Runtime, whose
 * Input supplies the screen size and whose Rendering holds the cameras waiting for one picture.
 * MakeCamera places a camera looking along +Z unless the test turns it, so expected values can be
 * worked out from the distance and the field of view.
 */
using System.Numerics;
using Bounce.Engine.Rendering;

namespace Bounce.Engine.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Created with the test object, so a runtime exists before MakeCamera makes its first
    /// GameObject.
    /// </summary>
    private readonly Runtime _rt = new() { RethrowExceptions = true };

    public void Dispose() => _rt.Dispose();

    /// <summary>
    /// The tag defaults to the main one, so a camera that must not become Camera.main has to be
    /// given another.
    /// </summary>
    private Camera MakeCamera(Vector3 position, float fov = 60f, string tag = "MainCamera")
    {
        var go = new GameObject("Camera") { tag = tag };
        go.transform.position = position;
        var cam = go.AddComponent<Camera>();
        cam.fieldOfView = fov;
        return cam;
    }

    [Fact]
    public void Points_further_right_map_further_right_and_the_view_axis_maps_to_the_centre()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10));
        var centre = cam.WorldToViewportPoint(Vector3.Zero);
        var right = cam.WorldToViewportPoint(new Vector3(2, 0, 0));
        var up = cam.WorldToViewportPoint(new Vector3(0, 1, 0));

        Assert.Equal(0.5f, centre.X, 4);
        Assert.Equal(0.5f, centre.Y, 4);
        // Z is the distance along the view axis in world units: from -10 to 0 is 10.
        Assert.Equal(10f, centre.Z, 4);
        Assert.True(right.X > centre.X);
        // At distance 10 a field of view of 60° has a half height of about 5.77, so a point 1 up
        // lands near 0.5 + 1 / 11.55 = 0.587. Only the direction is checked.
        Assert.True(up.Y > centre.Y);
    }

    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(1f, 1f, 12f)]
    [InlineData(0.25f, 0.8f, 3f)]
    public void Viewport_and_world_points_round_trip_on_a_turned_camera(float vx, float vy, float distance)
    {
        var cam = MakeCamera(new Vector3(3, 2, -9));
        // Turned about two axes, so a mix-up of world and view axes cannot cancel out.
        cam.transform.rotation = Mathf.Euler(10f, 20f, 0f);
        var world = cam.ViewportToWorldPoint(new Vector3(vx, vy, distance));
        var back = cam.WorldToViewportPoint(world);
        Assert.Equal(vx, back.X, 3);
        Assert.Equal(vy, back.Y, 3);
        Assert.Equal(distance, back.Z, 3);
    }

    [Fact]
    public void View_corners_at_a_distance_span_the_frustum_width_and_height()
    {
        // Gives an aspect of 1000 / 500 = 2, since the camera has neither a target nor an aspect
        // of its own.
        _rt.Input.screenWidth = 1000;
        _rt.Input.screenHeight = 500;
        var cam = MakeCamera(new Vector3(0, 0, -10), fov: 90f);
        Span<Vector3> c = stackalloc Vector3[4];
        cam.GetViewCorners(10f, c);

        // tan(45°) = 1: half height 10 at distance 10, half width 20 at aspect 2.
        Assert.Equal(new Vector3(-20, -10, 0), Round(c[0]));
        // The corners run from lower left through upper left and upper right to lower right. Z is
        // 0 because the camera stands at -10 and looks 10 ahead.
        Assert.Equal(new Vector3(-20, 10, 0), Round(c[1]));
        Assert.Equal(new Vector3(20, 10, 0), Round(c[2]));
        Assert.Equal(new Vector3(20, -10, 0), Round(c[3]));
    }

    [Fact]
    public void Aspect_follows_the_screen_or_target_until_set()
    {
        _rt.Input.screenWidth = 540;
        _rt.Input.screenHeight = 960;
        var cam = MakeCamera(Vector3.Zero);
        Assert.Equal(540f / 960f, cam.aspect, 4);

        cam.targetTexture = new RenderTexture(256, 128);
        // The target's 256 / 128 now decides, not the screen's 0.5625.
        Assert.Equal(2f, cam.aspect, 4);
        Assert.Equal(256, cam.pixelWidth);

        cam.aspect = 1.5f;
        // A set aspect must hold through a change of screen size.
        _rt.Input.screenWidth = 100;
        Assert.Equal(1.5f, cam.aspect);
        cam.ResetAspect();
        // Resetting goes back to the target's ratio, not to the new screen's 100 / 960.
        Assert.Equal(2f, cam.aspect, 4);
    }

    [Fact]
    public void Screen_points_and_rays_agree_with_the_viewport()
    {
        _rt.Input.screenWidth = 800;
        _rt.Input.screenHeight = 600;
        var cam = MakeCamera(new Vector3(0, 1, -5));
        var s = cam.WorldToScreenPoint(new Vector3(0, 1, 0));
        Assert.Equal(400f, s.X, 3);
        Assert.Equal(300f, s.Y, 3);

        // The top right corner at distance 5 from z = -5 lies on the plane z = 0, near (3.85,
        // 3.89). The ray is cut with that same plane below, so X and Y are enough to compare.
        var world = cam.ScreenToWorldPoint(new Vector3(800, 600, 5));
        var ray = cam.ScreenPointToRay(new Vector2(800, 600));
        Assert.True(ray.IntersectPlane(Vector3.Zero, -Vector3.UnitZ, out var d));
        var hit = ray.GetPoint(d);
        Assert.Equal(world.X, hit.X, 3);
        Assert.Equal(world.Y, hit.Y, 3);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main()
    {
        // Made first but untagged, so being the oldest camera does not win.
        var other = MakeCamera(Vector3.Zero, tag: "Untagged");
        var first = MakeCamera(Vector3.Zero);
        var second = MakeCamera(Vector3.Zero);
        Assert.Same(first, Camera.main);

        first.enabled = false;
        Assert.Same(second, Camera.main);
        second.gameObject.SetActive(false);
        // Disabling the component and deactivating its object both rule a camera out, and the
        // untagged one is no fallback.
        Assert.Null(Camera.main);
        Assert.Contains(other, Camera.allCameras);
    }

    /// <summary>
    /// Vector3 equality is exact, so the small errors of the projection are rounded off first.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    [Fact]
    public void A_camera_asked_for_one_picture_waits_even_while_off_until_a_renderer_reports_it_drawn()
    {
        var still = MakeCamera(Vector3.Zero, tag: "Untagged");
        still.targetTexture = new RenderTexture(64, 64);
        // Being off must not take the camera off the waiting list.
        still.enabled = false;
        var screenOnly = MakeCamera(Vector3.Zero, tag: "Untagged");
        var gone = MakeCamera(Vector3.Zero, tag: "Untagged");
        gone.targetTexture = new RenderTexture(64, 64);
        still.renderOnce = true;
        screenOnly.renderOnce = true;
        gone.renderOnce = true;
        // Destroyed with its request still open, it must leave the list by itself.
        gone.gameObject.DestroyImmediate();
        var registry = _rt.Rendering;
        Assert.Equal(new[] { still, screenOnly }, registry.renderOnceCameras);
        Assert.False(still.renderedOnce);

        // The renderer's report closes the requests of waiting cameras that have a target texture;
        // the others go on waiting.
        registry.RenderedOnce();
        Assert.True(still.renderedOnce);
        Assert.False(still.renderOnce);
        // Only a camera with a picture to draw into can have drawn one.
        Assert.Equal(new[] { screenOnly }, registry.renderOnceCameras);
        Assert.False(screenOnly.renderedOnce);

        still.renderOnce = true; // asked again: not drawn until the next report
        Assert.False(still.renderedOnce);
        // Withdrawing the request takes the camera off the list without a picture.
        still.renderOnce = false;
        Assert.DoesNotContain(still, registry.renderOnceCameras);
    }
}
