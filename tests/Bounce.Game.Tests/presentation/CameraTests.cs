using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Row = Bounce.Game.Presentation.CameraController.AspectRatioSettings;
using Bounce.Game.Generation;
using Bounce.Game.Player;
using Bounce.Game.Presentation;

namespace Bounce.Game.Tests.Presentation;

/// <summary>A loaded "Game" scene with a stand-in player whose velocity the camera reads.</summary>
public class PresentationFixture : GameSceneFixture
{
    /// <summary>
    /// The camera tests advance in frames of 1/60 s, unlike the 0.02 s steps of the player rigs.
    /// </summary>
    public const float Frame = 1f / 60f;

    /// <summary>
    /// Setting this body's velocity is how a test gives the player speed. It does not move the
    /// target, which the tests place separately.
    /// </summary>
    protected readonly Rigidbody2D playerBody;
    protected readonly Transform target;

    protected PresentationFixture()
    {
        GameRandom.InitState(11);

        // No lifecycle runs on the stand-in: only its body's velocity is read.
        var player = GameObject.CreateTemplate("Player").AddComponent<PlayerController>();
        playerBody = player.gameObject.AddComponent<Rigidbody2D>();
        player.rigidbodyRef = playerBody;
        SetPlayerInstance(player);
        target = new GameObject("Target").transform;
    }

    protected void Advance(float seconds) => rt.Advance(seconds, Frame);

    public override void Dispose()
    {
        SetPlayerInstance(null);
        base.Dispose();
    }
}

public sealed class CameraTests : PresentationFixture
{
    /// <summary>
    /// The rows are not sorted by aspect ratio, so selection has to find neighbours by value. For
    /// 1.25 these are the last row (1) and the second (1.5), and half way between -14 and -20 gives
    /// -17.
    /// </summary>
    private static readonly Row[] Table =
    {
        new() { aspectRatio = 0.5f, disablerOffsetX = -10, normalOffsetX = 3, normalOffsetZ = -20, relaxOffsetZ = -12 },
        new() { aspectRatio = 1.5f, disablerOffsetX = -20, normalOffsetX = 7, normalOffsetZ = -10, relaxOffsetZ = -6 },
        new() { aspectRatio = 1f, disablerOffsetX = -14, normalOffsetX = 5, normalOffsetZ = -14, relaxOffsetZ = -8 },
    };

    [Theory]
    [InlineData(1f, -14f, 5f, -14f, -8f)]       // exact row
    [InlineData(1.25f, -17f, 6f, -12f, -7f)]    // half way between 1 and 1.5
    [InlineData(0.75f, -12f, 4f, -17f, -10f)]   // half way between 0.5 and 1
    [InlineData(3f, -20f, 7f, -10f, -6f)]       // wider than every row
    [InlineData(0.2f, -10f, 3f, -20f, -12f)]    // narrower than every row
    public void Screen_shape_picks_or_blends_the_table_rows(float aspect, float disablerX, float offsetX, float offsetZ, float relaxZ)
    {
        var row = CameraController.SelectAspectRatioSettings(Table, aspect)!;
        Assert.Equal(disablerX, row.disablerOffsetX, 4);
        Assert.Equal(offsetX, row.normalOffsetX, 4);
        Assert.Equal(offsetZ, row.normalOffsetZ, 4);
        Assert.Equal(relaxZ, row.relaxOffsetZ, 4);
    }

    [Fact]
    public void An_empty_table_leaves_the_offsets_alone()
    {
        // With no rows the selection returns null, and the rig must then keep the default offsets
        // of 6.5 and -9.
        Assert.Null(CameraController.SelectAspectRatioSettings(Array.Empty<Row>(), 1f));
        var rig = CameraRigFactory.Create(new CameraRigSettings(), target);
        Assert.Equal(6.5f, rig.controller.normalOffsetX);
        Assert.Equal(-9f, rig.controller.normalOffsetZ);
    }

    [Fact]
    public void Creation_applies_the_row_to_the_disabler_and_starts_in_menu_mode()
    {
        // The window size is set before the rig is created, because creation already applies the
        // matching row.
        rt.Input.screenWidth = 1500;
        rt.Input.screenHeight = 1200; // 1.25
        var settings = new CameraRigSettings();
        settings.camera.aspectRatiosSettings = Table;
        settings.camera.menuAdditionaOffset = new Vector3(1f, 2f, 3f);
        var rig = CameraRigFactory.Create(settings, target);

        Assert.Same(rig.controller, CameraController.instance);
        Assert.Equal(-17f, rig.disabler.cameraOffset.X, 4);
        Assert.Equal(6f, rig.controller.normalOffsetX, 4);
        Assert.False(rig.controller.isGameMode);
        // No time has been advanced, so the camera must start in place and not ease in. The target
        // is at the origin, and each axis adds the row or default offset to the menu offset. Z
        // also includes the 0.3 that the speed pull-back gives at rest: -12 + 0.3 + 3 = -8.7.
        Assert.Equal(new Vector3(6f + 1f, 3.5f + 2f, -12f + 0.3f + 3f), rig.root.transform.position);
    }

    [Fact]
    public void A_window_resized_during_a_run_gets_its_row_at_once()
    {
        rt.Input.screenWidth = 1500;
        rt.Input.screenHeight = 1000; // 1.5
        var settings = new CameraRigSettings();
        settings.camera.aspectRatiosSettings = Table;
        var rig = CameraRigFactory.Create(settings, target);
        CameraController.OnGameStarted();
        Advance(0.1f);
        Assert.Equal(-20f, rig.disabler.cameraOffset.X, 4);

        rt.Input.screenWidth = 500; // 0.5
        // One frame is enough for the offsets to change from the 1.5 row to the 0.5 row. Only the
        // offsets are checked, not the camera's position, which may still be moving.
        Advance(Frame);
        Assert.Equal(-10f, rig.disabler.cameraOffset.X, 4);
        Assert.Equal(3f, rig.controller.normalOffsetX, 4);
        Assert.Equal(-20f, rig.controller.normalOffsetZ, 4);
    }

    /// <summary>While a warning sign is on screen the view reaches the far side of its location; the ball stays in view; past the location the camera returns.</summary>
    [Theory]
    [InlineData(9, 16)]
    [InlineData(16, 9)]
    public void A_warning_sign_on_screen_widens_the_view_to_the_far_side_of_its_location(int w, int h)
    {
        using var _ = RepoAssets.Use();
        var settings = CameraRigFactory.LoadSettings();
        rt.Input.screenWidth = w * 60;
        rt.Input.screenHeight = h * 60;
        var spawn = new GameObject("Spawn").AddComponent<SpawnController>();
        var rig = CameraRigFactory.Create(settings, target);
        CameraController.OnGameStarted();
        // The camera settles in play first, so that the depth and right edge taken next are a
        // steady baseline for the later comparisons.
        Advance(3f);
        float RightEdge() => Edge(rig.camera, 1f);
        float normalZ = rig.root.transform.position.Z, normalRight = RightEdge();

        // The sign stands a little ahead of the ball, on screen; its location's far side lies well beyond.
        spawn.AddWarningSign(5f);
        target.position = new Vector3(3f, 0f, 0f);
        Advance(4f);
        // Either the view reaches the location's far side, to within 1 unit, or the camera has
        // backed off to within 0.5 of its greatest allowed distance. The second case covers window
        // shapes too narrow to show everything within that limit.
        Assert.True(RightEdge() >= 5f + settings.camera.warningViewAhead - 1f || rig.root.transform.position.Z <= -settings.camera.warningMaxDistance + 0.5f,
            $"at {w}:{h} the view reaches {RightEdge():0.0}, the location's far side {5f + settings.camera.warningViewAhead}");
        // The target itself moved 3 units, which shifts the edge by as much without any widening.
        // The further 1 is the least real gain in view.
        Assert.True(RightEdge() > normalRight + 3f + 1f);
        // The ball is at x = 3, so the left edge must lie at least 1 unit behind it.
        Assert.True(Edge(rig.camera, 0f) <= 3f - 1f, "the ball left the view");

        // Well past the sign the camera follows as before.
        target.position = new Vector3(5f + settings.camera.warningHoldBehind + 1f, 0f, 0f);
        Advance(6f);
        Assert.Equal(normalZ, rig.root.transform.position.Z, 1);
    }

    // Where the view's edge at viewport x meets the course's plane at mid height.
    private static float Edge(Bounce.Engine.Rendering.Camera camera, float viewportX)
    {
        var ray = camera.ViewportPointToRay(new Vector3(viewportX, 0.5f, 0f));
        // Solves origin.Z + t * direction.Z = 0 for t and takes X there. With the origin at z = -9
        // and a direction Z of 1, t is 9. The ray must not run parallel to the plane, or this
        // divides by zero.
        return (ray.origin + ray.direction * (-ray.origin.Z / ray.direction.Z)).X;
    }

    [Theory]
    [InlineData(9, 21)]
    [InlineData(9, 16)]
    [InlineData(1, 1)]
    [InlineData(16, 9)]
    [InlineData(2, 1)]
    [InlineData(21, 9)]
    public void With_the_shipped_table_the_course_reaches_past_both_edges_of_any_view(int w, int h)
    {
        using var _ = RepoAssets.Use();
        var settings = CameraRigFactory.LoadSettings();
        var bgDepth = SpawnSettingsAsset.Load().backgroundDepth;
        var farthest = bgDepth + SpawnSettingsAsset.Load().backgroundOffset; // the last background row's z
        rt.Input.screenWidth = w * 60;
        rt.Input.screenHeight = h * 60;
        // Start in another shape, as a window resized during a run does.
        var rig = CameraRigFactory.Create(settings, target);
        // Play has to start before the velocity counts, because the speed pull-back applies in
        // play and not in the menu.
        CameraController.OnGameStarted();
        playerBody.velocity = new Vector2(30f, 0f); // fully pulled back: the widest view
        Advance(3f);

        float left = float.MaxValue, right = float.MinValue;
        // The view widens with distance and may be tilted, so all four corners are projected onto
        // both the course plane and the last background row. The outermost x values found bound
        // everything visible between them.
        foreach (var z in new[] { 0f, (float)farthest })
            foreach (var (vx, vy) in new[] { (0f, 0f), (0f, 1f), (1f, 0f), (1f, 1f) })
            {
                var ray = rig.camera.ViewportPointToRay(new Vector3(vx, vy, 0f));
                // A ray that runs level or back towards the viewer does not meet a plane in front
                // of the camera, and its x would be meaningless.
                if (ray.direction.Z <= 0f) continue;
                float x = (ray.origin + ray.direction * ((z - ray.origin.Z) / ray.direction.Z)).X;
                left = MathF.Min(left, x);
                right = MathF.Max(right, x);
            }
        // Pieces are recycled left of the disabler and placed up to a column past the right marker.
        Assert.True(rig.disablerTransform.position.X < left - 0.6f, $"at {w}:{h} the view reaches x {left}, left of the recycling marker at {rig.disablerTransform.position.X}");
        // The 0.6 on each side is a margin, so a marker exactly at the edge of the view also
        // fails.
        Assert.True(rig.rightSpawnOrigin.position.X > right + 0.6f, $"at {w}:{h} the view reaches x {right}, right of the placing marker at {rig.rightSpawnOrigin.position.X}");
    }

    /// <summary>
    /// The values fall evenly from 0.3 at rest to -1 at speed 20 and stay there: at 10 the result
    /// is 0.3 - 1.3 * 10 / 20 = -0.35, and 35 gives the same as 20.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f)]
    [InlineData(10f, -0.35f)]
    [InlineData(20f, -1f)]
    [InlineData(35f, -1f)]
    public void In_play_the_camera_pulls_back_with_horizontal_speed(float speed, float addition)
    {
        var rig = CameraRigFactory.Create(new CameraRigSettings(), target);
        CameraController.OnGameStarted();
        // The vertical speed of 3 must have no influence, since the expected values depend on the
        // horizontal speed alone.
        playerBody.velocity = new Vector2(speed, 3f);
        Advance(6f);
        Assert.Equal(addition, rig.controller.speedEstrangeValue, 3);
        Assert.Equal(-9f + addition, rig.root.transform.position.Z, 2);
    }

    [Fact]
    public void The_camera_trails_the_target_sideways_but_keeps_its_height()
    {
        var rig = CameraRigFactory.Create(new CameraRigSettings(), target);
        CameraController.OnGameStarted();
        target.position = new Vector3(40f, 7f, 0f);
        Advance(0.1f);
        float early = rig.root.transform.position.X;
        Advance(5f);
        var p = rig.root.transform.position;
        // After 0.1 s the camera must not have caught up yet, which tells a smooth follow from a
        // jump.
        Assert.InRange(early, 1f, 40f);
        // The target's x of 40 plus the default offset of 6.5. The height stays at the default 3.5
        // although the target rose to 7.
        Assert.Equal(46.5f, p.X, 2);
        Assert.Equal(3.5f, p.Y, 2);
    }

    /// <summary>
    /// The 0.3 that belongs to zero speed appears only in the game case. A rig starts with it in
    /// its menu position as well, but it is gone once the menu or store view has settled.
    /// </summary>
    [Theory]
    [InlineData("menu", 1f, 2f, -9f + 3f)]
    [InlineData("store", -1f, 0f, -9f + 4f)]
    [InlineData("game", 0f, 0f, -9f + 0.3f)]
    public void Menu_and_store_offsets_apply_outside_play(string mode, float dx, float dy, float z)
    {
        var settings = new CameraRigSettings();
        settings.camera.menuAdditionaOffset = new Vector3(1f, 2f, 3f);
        settings.camera.storeAdditionaOffset = new Vector3(-1f, 0f, 4f);
        var rig = CameraRigFactory.Create(settings, target);
        // The menu case makes no call, because a new rig is already in menu mode.
        if (mode == "store") CameraController.OnStoreOpened();
        if (mode == "game") CameraController.OnGameStarted();
        Advance(6f);
        var p = rig.root.transform.position;
        Assert.Equal(6.5f + dx, p.X, 2);
        Assert.Equal(3.5f + dy, p.Y, 2);
        Assert.Equal(z, p.Z, 2);
    }

    [Fact]
    public void The_default_portrait_window_shows_the_ball_in_the_left_third_with_about_ten_columns_ahead()
    {
        var rig = CameraRigFactory.Create(target);
        CameraController.OnGameStarted();
        target.position = new Vector3(20f, 1f, 0f);
        Advance(6f);

        var cam = rig.camera;
        Assert.Equal(540f / 960f, cam.aspect, 4);
        // Viewport coordinates run from 0 to 1, so an X below 0.34 places the ball in the left
        // third.
        var ball = cam.WorldToViewportPoint(new Vector3(20f, 1f, 0f));
        Assert.InRange(ball.X, 0.15f, 0.34f);
        Assert.InRange(ball.Y, 0.1f, 0.9f);

        // The right edge of the view along the course line.
        float rightEdge = EdgeX(cam, 1f, 0.5f);
        Assert.InRange(rightEdge - 20f, 8f, 12f);

        // Markers: course built beyond the deepest background row, recycled behind its left edge.
        float deepRight = EdgeX(cam, 1f, 5f);
        // Depth 5 lies behind the course line, where the view is wider, so markers that clear
        // these edges also clear the course itself.
        float deepLeft = EdgeX(cam, 0f, 5f);
        Assert.True(rig.rightSpawnOrigin.position.X > deepRight, $"right marker {rig.rightSpawnOrigin.position.X} inside the view ({deepRight})");
        Assert.True(rig.disablerTransform.position.X < deepLeft - 1f, $"disabler {rig.disablerTransform.position.X} inside the view ({deepLeft})");
    }

    [Theory]
    [InlineData(960, 540)]
    [InlineData(1024, 768)]
    [InlineData(800, 800)]
    public void Other_window_shapes_keep_the_markers_outside_the_view(int width, int height)
    {
        // These sizes replace the default window before creation and cover wide, 4:3 and square
        // shapes.
        rt.Input.screenWidth = width;
        rt.Input.screenHeight = height;
        var rig = CameraRigFactory.Create(target);
        CameraController.OnGameStarted();
        target.position = new Vector3(20f, 1f, 0f);
        Advance(6f);
        var ball = rig.camera.WorldToViewportPoint(new Vector3(20f, 1f, 0f));
        Assert.InRange(ball.X, 0.1f, 0.4f);
        Assert.True(rig.rightSpawnOrigin.position.X > EdgeX(rig.camera, 1f, 5f));
        Assert.True(rig.disablerTransform.position.X < EdgeX(rig.camera, 0f, 5f) - 1f);
    }

    /// <summary>World x where the view's left (0) or right (1) edge crosses the line y = 0 at depth z.</summary>
    private static float EdgeX(Bounce.Engine.Rendering.Camera cam, float vx, float z)
    {
        // Walk the viewport column up and down for the point nearest the line.
        float best = 0f, bestErr = float.MaxValue;
        // The rays of one viewport column meet the depth plane at different heights. About 200
        // samples are tried and the x of the one nearest y = 0 is kept, so the result is
        // approximate. If the line is outside the view, it is the x of the closest visible point.
        for (float vy = 0f; vy <= 1f; vy += 0.005f)
        {
            var ray = cam.ViewportPointToRay(new Vector3(vx, vy, 0f));
            // A ray almost parallel to the plane would divide by nearly zero and give a huge,
            // useless x.
            if (MathF.Abs(ray.direction.Z) < 1e-5f) continue;
            float t = (z - ray.origin.Z) / ray.direction.Z;
            var p = ray.origin + ray.direction * t;
            if (MathF.Abs(p.Y) < bestErr) { bestErr = MathF.Abs(p.Y); best = p.X; }
        }
        return best;
    }
}
