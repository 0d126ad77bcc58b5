/*
 * Checks what becomes of a scene's pool copies when the same scene is loaded again: which ones the
 * next build takes up and which are destroyed. The constructor registers Build as the builder of
 * "Course" and loads it once, so a test starts with a pool in place. A test then sets a flag
 * field, which has no effect until the next load runs Build, and loads again. Build records its
 * look and the collider serials on either side of the pool, and the tests hold the copies against
 * those records and against the copies gathered before the load.
 */
using System.Numerics;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;
using Bounce.Engine.Tests.Core;

namespace Bounce.Engine.Tests.Pooling;

/// <summary>A scene that builds its pool from a new template each time, as the game's scene does.</summary>
public class KeptPoolTests : EngineFixture
{
    /// <summary>What a build hands its template: the build's own, like its materials.</summary>
    private sealed class Look { }

    private class Piece : Component
    {
        /// <summary>
        /// A copy gets the template's reference, so comparing it with an entry of _looks tells
        /// which build the copy belongs to.
        /// </summary>
        public Look? look;
        public int destroys;
        /// <summary>What play leaves in a piece: a hit count.</summary>
        public int hits;
        protected internal override void OnDestroy() => destroys++;
    }

    /// <summary>A piece that undoes its use when a new build takes it up.</summary>
    private sealed class ResettingPiece : Piece
    {
        public int enables;
        protected internal override void OnEnable() => enables++;
        /// <summary>
        /// Piece leaves this alone, and its used copies are destroyed on a reload. Answering true
        /// lets a used copy be kept, with ResetForNewBuild clearing what its use left behind.
        /// </summary>
        protected internal override bool ResetsForNewBuild => true;
        protected internal override void ResetForNewBuild(Component template)
        {
            // The cast needs the template's component to be of this same type.
            var t = (ResettingPiece)template;
            hits = t.hits;
            // Overwritten rather than added to, so the warm-up that follows brings a kept copy to
            // 1, the same as a fresh one.
            enables = t.enables;
        }
    }

    private bool _resetting;

    private int _builds;
    private int _size = 4;
    private bool _otherShape, _noPool;
    private readonly List<Look> _looks = new();
    private int _serialBefore, _serialAfter;

    public KeptPoolTests()
    {
        rt.Scenes.Register("Course", 2, _ => Build());
        // Runs with the flags at their defaults: plain pieces, four copies, and _looks[0] as the
        // look.
        rt.Scenes.LoadSceneImmediate("Course");
    }

    private void Build()
    {
        _builds++;
        var look = new Look();
        _looks.Add(look);
        // Colliders made just before and just after the pool bracket the serials that this build's
        // copies may have.
        _serialBefore = new GameObject("before").AddComponent<BoxCollider2D>().serial;
        if (!_noPool)
        {
            var t = GameObject.CreateTemplate("piece");
            (_resetting ? t.AddComponent<ResettingPiece>() : t.AddComponent<Piece>()).look = look;
            t.AddComponent<BoxCollider2D>().size = new Vector2(1f, 2f);
            // An inactive child shows whether activating a copy wrongly switches on parts that the
            // template has off.
            var glow = GameObject.CreateTemplate("glow");
            glow.SetActive(false);
            glow.transform.SetParent(t.transform, false);
            if (_otherShape) t.AddComponent<CircleCollider2D>();
            Runtime.Current.Pools.CreatePool("Pieces", t, _size, new GameObject("Pools").transform);
        }
        _serialAfter = new GameObject("after").AddComponent<BoxCollider2D>().serial;
    }

    /// <summary>
    /// GetPoolByName returns null for a missing pool, so this is for use only while the build has
    /// made one.
    /// </summary>
    private static Pool Pieces => Runtime.Current.Pools.GetPoolByName("Pieces")!;

    /// <summary>
    /// Waiting copies are inactive, so a search without includeInactive would miss them. Searching
    /// for Piece finds ResettingPiece as well.
    /// </summary>
    private static List<GameObject> Copies() =>
        Pieces.container.gameObject.GetComponentsInChildren<Piece>(includeInactive: true).Select(p => p.gameObject).ToList();

    /// <summary>
    /// Two of four copies get used. Plain pieces keep the 4 - 2 = 2 untouched ones, resetting
    /// pieces keep all 4, and a load of "Other" in between leaves 0 to keep.
    /// </summary>
    [Theory]
    [InlineData("Course", false, 2)]
    [InlineData("Course", true, 4)]
    [InlineData("Other", true, 0)]
    public void A_reload_keeps_the_unused_copies_and_the_used_ones_that_reset(string via, bool resetting, int keptCount)
    {
        // Takes effect in the reload below, so the copies to compare with must be gathered after
        // that reload.
        _resetting = resetting;
        rt.Scenes.LoadSceneImmediate("Course");
        var before = Copies();
        var inUse = Pieces.GetPooledObject();
        var given = Pieces.GetPooledObject();
        inUse.GetComponent<Piece>()!.hits = given.GetComponent<Piece>()!.hits = 3;
        given.SetActive(false); // used and given back: it keeps state from its use
        if (via != "Course") rt.Scenes.LoadSceneImmediate(via);
        rt.Scenes.LoadSceneImmediate("Course");

        var after = Copies();
        Assert.Equal(4, after.Count);
        var kept = after.Intersect(before).ToList();
        Assert.Equal(keptCount, kept.Count);
        // The figure is for the latest build alone: the reload at the top of the test adds nothing
        // to it.
        Assert.Equal(keptCount, rt.Pools.copiesTakenUp);
        // The copy still out survives in one case only: it can reset and no other scene came
        // between.
        Assert.Equal(!resetting || via != "Course", inUse.IsDestroyed);
        Assert.All(before.Except(kept), go => Assert.True(go.IsDestroyed));
        // A kept copy is what a new one is: its use undone, then warmed up once.
        Assert.All(after, go => Assert.Equal(0, go.GetComponent<Piece>()!.hits));
        if (resetting) Assert.All(after, go => Assert.Equal(1, ((ResettingPiece)go.GetComponent<Piece>()!).enables));
        Assert.All(after, go => Assert.Same(rt.Scenes.activeScene, go.scene));
        Assert.Equal(4, Pieces.Count);
        Assert.Equal(0, Pieces.ActiveCount);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void A_kept_copy_is_one_of_the_new_build_its_look_its_parts_and_its_place_in_the_hand_out_order()
    {
        // Spoils one copy, so the next pool mixes three kept copies with one made new.
        Pieces.GetPooledObject();
        rt.Scenes.LoadSceneImmediate("Course");

        var handed = new List<GameObject>();
        for (int i = 0; i < 4; i++) handed.Add(Pieces.GetPooledObject(new Vector3(3f * i, 0f, 0f)));
        Assert.All(handed, go => Assert.Same(_looks[1], go.GetComponent<Piece>()!.look));
        Assert.All(handed, go => Assert.False(go.transform.GetChild(0).gameObject.activeSelf));
        // Contacts are delivered in collider order: a build with kept copies orders them as one without.
        var serials = handed.Select(go => go.GetComponent<BoxCollider2D>()!.serial).ToList();
        // The last copy in the pool is handed out first, so serials must fall from take to take. A
        // kept copy still carrying its old serial would break the run.
        Assert.Equal(serials.OrderByDescending(s => s), serials);
        Assert.All(serials, s => Assert.InRange(s, _serialBefore + 1, _serialAfter - 1));

        // The kept shapes stand where their copies are placed.
        rt.Physics.Step(Frame);
        // The boxes are 1 wide and 3 apart, so a point can hit only its own. At y = -1 it lies on
        // the bottom edge of a box 2 high, which a shorter shape would not reach.
        for (int i = 0; i < 4; i++)
            Assert.Same(handed[i].GetComponent<BoxCollider2D>(), Physics2D.OverlapPoint(new Vector2(3f * i, -1f)));
    }

    [Fact]
    public void Kept_copies_go_when_the_new_build_makes_the_pool_of_another_shape_or_not_at_all()
    {
        var first = Copies();
        _otherShape = true;
        rt.Scenes.LoadSceneImmediate("Course");
        Assert.All(first, go => Assert.True(go.IsDestroyed));
        // OnDestroy must have run exactly once on each dropped copy.
        Assert.All(first, go => Assert.Equal(1, go.components.OfType<Piece>().Single().destroys));
        Assert.Equal(4, Copies().Count);
        Assert.Single(log.Warnings, w => w.Contains("'Pieces'") && w.Contains("another shape"));

        var second = Copies();
        _noPool = true;
        // This build never calls CreatePool, so nothing claims the copies by name and the load
        // itself has to destroy them.
        rt.Scenes.LoadSceneImmediate("Course");
        Assert.All(second, go => Assert.True(go.IsDestroyed));
        Assert.False(rt.Pools.HasPool("Pieces"));
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void With_keeping_off_a_reload_makes_every_copy_again()
    {
        var first = Copies();
        // Must be set before the load, since the decision to keep copies falls there.
        rt.Pools.keepsPoolsAcrossReloads = false;
        rt.Scenes.LoadSceneImmediate("Course");
        Assert.Empty(Copies().Intersect(first));
        Assert.Equal(0, rt.Pools.copiesTakenUp);
    }
}
