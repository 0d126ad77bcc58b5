/*
 * Checks the templates behind the world's pools: which components and collider state each kind of
 * piece starts with, which materials are shared, and how pieces, signs and borders leave the world
 * again. Two routes of removal are tested. Pieces go back once the disabler marker passes them,
 * with or without a background controller, and the camera rig's disabler volume catches whatever
 * touches it. The tests share the pools, templates and log of the base class, and take objects
 * from the pools before moving the disabler or the camera.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Physics;
using Bounce.Engine.Rendering;
using Bounce.Game.Flow;
using Bounce.Game.Generation;
using Bounce.Game.Presentation;
using Bounce.Game.World;

namespace Bounce.Game.Tests.World;

public sealed class TemplateTests : WorldFixture
{
    [Theory]
    [InlineData(PlatformType.Normal, "Platform", false)]
    [InlineData(PlatformType.Jump, "Platform", false)]
    [InlineData(PlatformType.Spiked, "Platform", false)]
    [InlineData(PlatformType.Mob, "Platform", false)]
    [InlineData(PlatformType.Moving, "Platform", false)]
    [InlineData(PlatformType.Invisible, "Platform", false)]
    [InlineData(PlatformType.Shield, "ShieldPlatform", true)]
    public void Solid_pieces_start_with_their_collider_off_and_shield_pieces_with_their_trigger_on(PlatformType type, string tag, bool enabled)
    {
        var go = Pool(type).GetPooledObject(Vector3.Zero, true);
        var p = go.GetComponent<Platform>()!;
        Assert.Equal(type, p.type);
        Assert.Equal(tag, go.tag);
        Assert.NotNull(p.meshRenderer);
        var c = go.GetComponent<BoxCollider2D>()!;
        Assert.Equal(enabled, c.enabled);
        Assert.Equal(type == PlatformType.Shield, c.isTrigger);
        // Comparing two booleans checks both directions: a moving piece must have the behaviour,
        // and another kind must not. The spikes below are checked the same way.
        Assert.Equal(type == PlatformType.Moving, go.GetComponent<MovingPlatformBehaviour>() != null);
        Assert.Equal(type == PlatformType.Spiked, p.spikesObject != null);
    }

    [Fact]
    public void Every_pool_exists_warmed_up_and_idle_and_pieces_of_a_kind_share_their_material()
    {
        foreach (var name in templates.PoolNamesServed)
        {
            var pool = Pool(name);
            Assert.True(pool.Count >= 1, name);
            Assert.Equal(0, pool.ActiveCount);
        }
        var a = Pool(PlatformType.Normal).GetPooledObject(Vector3.Zero, true).GetComponent<Platform>()!;
        var b = Pool(PlatformType.Mob).GetPooledObject(Vector3.One, true).GetComponent<Platform>()!;
        // Normal and Mob come from different pools but must use one material object; a copy per
        // kind would look the same and still fail here.
        Assert.Same(a.meshRenderer!.sharedMaterial, b.meshRenderer!.sharedMaterial);
        Assert.Same(templates.materials.Get(WorldMaterials.Platform), a.meshRenderer.sharedMaterial);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void Background_pieces_never_rise_and_recycle_behind_the_disabler()
    {
        var go = Pool(PlatformType.Background).GetPooledObject(new Vector3(0f, 1f, 4f), true);
        var p = go.GetComponent<Platform>()!;
        Assert.False(p.supportsApperaingZoneAnimation);
        Assert.NotNull(go.GetComponent<BackgroundPlatformData>());
        Step();
        disabler.position = new Vector3(1f, 0f, 0f);
        Step();
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void With_a_background_controller_the_pieces_behind_the_disabler_go_back_in_placement_order()
    {
        var controller = new GameObject("BGPlatformsController").AddComponent<BGPlatformsController>();
        var pool = Pool(PlatformType.Background);
        // The x values are out of order on purpose, so that the order of placement and the order
        // along x give different results.
        var placed = new[] { 3f, 1f, 2f, 6f }.Select(x => pool.GetPooledObject(new Vector3(x, 1f, 4f), true)).ToList();
        Step();
        // Taken again after a trip back to the pool, the first piece now counts as placed last.
        placed[0].SetActive(false);
        // The pool hands out the piece returned last, so the same object comes back, now at x =
        // 0.5. The placement order becomes 1, 2, 6, 0.5.
        Assert.Same(placed[0], pool.GetPooledObject(new Vector3(0.5f, 1f, 4f), true));
        Step();
        Assert.All(placed, go => Assert.True(go.activeSelf));

        // 1, 2 and 0.5 lie behind the marker and 6 does not. The piece at 0.5 was placed after the
        // one at 6, so the check must not stop at the first piece that is still ahead.
        disabler.position = new Vector3(4f, 0f, 0f);
        Step();
        Assert.Equal(new[] { false, false, false, true }, placed.Select(go => go.activeSelf));
        // The free stack holds them in the order they went back: the last to go comes out first.
        Assert.Equal(new[] { placed[0], placed[2], placed[1] }, new[] { pool.GetPooledObject(), pool.GetPooledObject(), pool.GetPooledObject() });
        disabler.position = new Vector3(9f, 0f, 0f);
        Step();
        Assert.All(placed, go => Assert.False(go.activeSelf));
        Assert.NotNull(controller);
    }

    [Fact]
    public void Missing_looks_are_reported_in_one_line_and_still_give_templates()
    {
        // A missing file must not throw: it is logged, and the templates fall back to looks that
        // can still build a piece.
        var bad = PlatformTemplates.Load("game/world/no-such-looks.json");
        Assert.Contains(log.Errors, e => e.Contains("no-such-looks.json") && !e.Contains('\n'));
        Assert.NotNull(bad.Create(PlatformType.Spiked));
    }

    [Fact]
    public void The_camera_disabler_switches_off_signs_behind_the_view_while_pieces_recycle_themselves()
    {
        var target = new GameObject("Ball").transform;
        var rig = CameraRigFactory.Create(target);
        CameraController.OnGameStarted();
        // Pieces recycle by the spawn controller's marker, so it is pointed at the camera's own.
        // Both routes then move along with the view.
        SpawnController.instance!.disablerTransform = rig.disablerTransform;
        Advance(3f);
        // Read after three seconds, so that the camera has had time to move into place and the
        // pieces can be set just ahead of the marker.
        float start = rig.disablerTransform.position.X;
        var run = PlaceRun(start + 2f, PlatformType.Normal, PlatformType.Normal, PlatformType.Normal);
        var sign = Pool(PoolNames.WarningSign).GetPooledObject(new Vector3(start + 3f, 0f, 0.5f), true);
        var border = Pool(PoolNames.LevelBorder).GetPooledObject(new Vector3(start + 4f, 0f, 0f), true);
        Assert.Equal(GameTags.LevelBorder, border.tag);
        Step();
        Assert.True(sign.activeSelf);

        // 240 frames at 0.2 units each move the target 48 units, far past the pieces that were
        // placed 2 to 4 units ahead of the marker.
        for (int f = 0; f < 60 * 4; f++) // the view moves on at a fast run's pace
        {
            target.position += new Vector3(12f * Frame, 0f, 0f);
            Step();
        }
        Assert.Empty(run[0].platformParts);

        Assert.False(sign.activeSelf);
        Assert.False(border.activeSelf);
        Assert.All(run, p => Assert.False(p.gameObject.activeSelf));
        Assert.False(run[0].boxCollider!.enabled);
        // The sign has no recycling check of its own here; being switched off by the volume must
        // be enough to return it to its pool.
        Assert.Equal(0, Pool(PoolNames.WarningSign).ActiveCount);
    }

    [Fact]
    public void A_piece_caught_by_the_disabler_volume_is_recycled_not_just_switched_off()
    {
        var rig = CameraRigFactory.Create();
        Advance(0.5f);
        var marker = rig.disablerTransform.position.X;
        var run = PlaceRun(marker - 4f, PlatformType.Normal, PlatformType.Normal); // inside the volume at once
        disabler.position = new Vector3(-100f, 0f, 0f); // only the volume may act
        Advance(0.1f);
        Assert.False(run[0].gameObject.activeSelf);
        Assert.False(run[0].boxCollider!.enabled);
        // PlaceRun fills this list, and merely switching the object off would leave it filled. An
        // empty list shows that the piece went through its own recycling.
        Assert.Empty(run[0].platformParts);
    }

    [Fact]
    public void A_pooled_particle_keeps_its_template_colour_on_warm_up_and_follows_the_theme_after()
    {
        var template = GameObject.CreateTemplate("Effect");
        var ps = template.AddComponent<ParticleSystem>();
        ps.main.startColor = Color.Red;
        ps.colorOverLifetime.enabled = true;
        // Start and end differ in colour and the end is transparent, so the test can tell a
        // replaced colour from a replaced alpha.
        ps.colorOverLifetime.color = Gradient.FromTo(Color.Red, Color.Blue.WithAlpha(0f));
        var setuper = template.AddComponent<ParticleSetuper>();
        setuper.type = ParticleSetuper.ObjectType.Portal;
        setuper.particlesWithChangableColor = new[] { ps };
        setuper.themeColors.portalColor = Color.Green;
        var pool = Bounce.Engine.Runtime.Current.Pools.CreatePool("Effect", template, 1);

        // The warm-up copy was made by CreatePool; taking it out is the moment at which the theme
        // colour must be applied.
        var copy = pool.GetPooledObject(Vector3.Zero, true).GetComponent<ParticleSystem>()!;
        Assert.Equal(Color.Green, copy.main.startColor);
        var g = copy.colorOverLifetime.color;
        // The end of the gradient takes the theme's green but keeps its own alpha of 0. Alpha is
        // therefore raised to 1 to compare the colour alone and checked separately below.
        Assert.Equal(Color.Green, g.Evaluate(1f).WithAlpha(1f));
        Assert.Equal(0f, g.Evaluate(1f).a);
        Assert.Equal(Color.Red, ps.main.startColor); // the template is untouched
    }
}
