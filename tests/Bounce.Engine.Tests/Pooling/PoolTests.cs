/*
 * Checks the life of a pool: warm-up, taking and giving back, growth, and what is left once its
 * objects or its scene are gone. Most tests build an inline template carrying Piece, whose
 * counters show how often a copy was switched on and off and where it stood at the time. A copy
 * comes back by being deactivated, directly or through a parent, with no call to the pool. The
 * tests therefore drive GameObjects and read the result from the pool's counts, the Piece counters
 * and the log.
 */
using System.Numerics;
using Bounce.Engine.Pooling;
using Bounce.Engine.Tests.Core;

namespace Bounce.Engine.Tests.Pooling;

public class PoolTests : EngineFixture
{
    /// <summary>Ignores its first activation, as the course pieces do.</summary>
    private sealed class Piece : Component
    {
        /// <summary>
        /// The first activation clears this, so realEnables stays one behind enables. The warm-up
        /// has to use up that first activation, or the first real take would be ignored.
        /// </summary>
        public bool skipFirstOnEnable = true;
        public int enables, realEnables, disables;
        /// <summary>
        /// Written during OnEnable, so it tells whether the copy was placed before or after it was
        /// activated.
        /// </summary>
        public Vector3 positionAtEnable;

        protected internal override void OnEnable()
        {
            enables++;
            if (skipFirstOnEnable) { skipFirstOnEnable = false; return; }
            realEnables++;
            positionAtEnable = transform.position;
        }

        protected internal override void OnDisable() => disables++;
    }

    /// <summary>
    /// The template's own OnEnable must not run even when it is active, or its copies would start
    /// with the skip already used up.
    /// </summary>
    private static GameObject Template(bool active = true)
    {
        var t = GameObject.CreateTemplate("piece");
        t.AddComponent<Piece>();
        t.SetActive(active);
        return t;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Warm_up_activates_each_copy_once_then_leaves_it_inactive(bool templateActive)
    {
        // Three copies, each switched on and off once: enables 1, disables 1, and realEnables 0
        // because the only activation was the skipped one.
        var pool = Runtime.Current.Pools.CreatePool("Plain", Template(templateActive), 3);

        Assert.Equal(3, pool.Count);
        Assert.Equal(0, pool.ActiveCount);
        var pieces = pool.container.gameObject.GetComponentsInChildren<Piece>(includeInactive: true);
        Assert.Equal(3, pieces.Length);
        foreach (var p in pieces)
        {
            Assert.False(p.gameObject.activeSelf);
            Assert.Equal(1, p.enables);
            Assert.Equal(1, p.disables);
            Assert.Equal(0, p.realEnables);
        }
    }

    [Fact]
    public void A_taken_object_is_placed_before_it_is_activated_and_comes_back_when_deactivated()
    {
        var pool = Runtime.Current.Pools.CreatePool("Plain", Template(), 2);
        var parent = new GameObject("column");

        var a = pool.GetPooledObject(new Vector3(4, 1, 0), activate: true, parent: parent.transform);
        var piece = a.GetComponent<Piece>()!;
        Assert.True(a.activeInHierarchy);
        // The warm-up took the skipped activation, so this first take already counts as real.
        Assert.Equal(1, piece.realEnables);
        // Would be the old position if activation came before placement.
        Assert.Equal(new Vector3(4, 1, 0), piece.positionAtEnable);
        Assert.Same(parent.transform, a.transform.parent);
        Assert.Equal(1, pool.ActiveCount);

        // Taken but left inactive, it still counts as in use, which the next count relies on.
        var b = pool.GetPooledObject(Vector3.Zero, activate: false);
        Assert.False(b.activeSelf);
        Assert.NotSame(a, b);

        a.SetActive(false);
        // Before this, a and b were both out. With a back, the remaining 1 is b, so the count
        // follows what was taken and not what is active.
        Assert.Equal(1, pool.ActiveCount);
        var again = pool.GetPooledObject();
        // With b still out, a is the only free copy of the two.
        Assert.Same(a, again);
        Assert.Equal(2, piece.realEnables);
    }

    [Fact]
    public void An_empty_pool_grows_with_one_info_line_and_new_copies_also_get_the_warm_up_activation()
    {
        var pool = Runtime.Current.Pools.CreatePool("Small", Template(), 1);
        var taken = new List<GameObject>();
        // Four takes from a pool of one: it grows to exactly 4 copies, and the log gets one line
        // however often it had to grow.
        for (int i = 0; i < 4; i++) taken.Add(pool.GetPooledObject(new Vector3(i, 0, 0)));

        Assert.Equal(4, pool.Count);
        Assert.Equal(4, pool.ActiveCount);
        Assert.Equal(4, taken.Distinct().Count());
        // A copy added by growth without a warm-up would show 0 here, having skipped its first
        // use.
        Assert.All(taken, go => Assert.Equal(1, go.GetComponent<Piece>()!.realEnables));
        Assert.Single(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("'Small'"));
    }

    [Fact]
    public void An_object_under_a_deactivated_parent_is_back_in_the_pool_and_reactivates_cleanly()
    {
        var pool = Runtime.Current.Pools.CreatePool("Plain", Template(), 1);
        var holder = new GameObject("holder");
        var a = pool.GetPooledObject(Vector3.Zero, true, holder.transform);
        // The copy is never deactivated itself; losing its active parent is enough to give it
        // back.
        holder.SetActive(false);
        Assert.Equal(0, pool.ActiveCount);

        // The container must be active itself, or a copy parented to it could not be active in the
        // hierarchy.
        var b = pool.GetPooledObject(Vector3.One, true, pool.container);
        Assert.Same(a, b);
        Assert.True(b.activeInHierarchy);
        // One real activation under the holder and one here. Moving the copy out from under the
        // inactive parent must not add an extra one.
        Assert.Equal(2, b.GetComponent<Piece>()!.realEnables);
    }

    /// <summary>
    /// Copies are taken from the end of the list. With three, 0 picks index 2, the next to be
    /// handed out, and 2 picks index 0, the last.
    /// </summary>
    [Theory]
    [InlineData(0)] // the copy on top of the free stack
    [InlineData(2)] // one below it
    public void A_free_copy_destroyed_by_hand_is_never_handed_out_and_leaves_the_counts(int destroyed)
    {
        var pool = Runtime.Current.Pools.CreatePool("Plain", Template(), 3);
        var copies = pool.container.gameObject.GetComponentsInChildren<Piece>(includeInactive: true);
        var gone = copies[copies.Length - 1 - destroyed].gameObject;
        gone.DestroyImmediate();
        // The count drops at once, before any take comes across the destroyed copy.
        Assert.Equal(2, pool.Count);
        Assert.Equal(0, pool.ActiveCount);

        var a = pool.GetPooledObject();
        var b = pool.GetPooledObject();
        Assert.NotSame(a, b);
        Assert.DoesNotContain(gone, new[] { a, b });
        Assert.False(a.IsDestroyed || b.IsDestroyed);
        Assert.Equal(2, pool.ActiveCount);
        // The third take finds only the destroyed one left: the pool grows.
        pool.GetPooledObject();
        // Two living copies plus the one just made; the destroyed one is not counted again.
        Assert.Equal(3, pool.Count);
        Assert.Equal(3, pool.ActiveCount);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Info && e.Message.Contains("'Plain'"));
    }

    [Fact]
    public void A_pool_still_referenced_after_its_objects_are_destroyed_keeps_none_of_them_alive()
    {
        // Something outliving a scene may hold its pool; the unloaded pieces must not stay with it.
        var pool = Runtime.Current.Pools.CreatePool("Plain", Template(), 3);
        // Leaves the pool with a used copy as well as free ones when its objects are destroyed.
        pool.GetPooledObject();
        var copy = WeakCopy(pool);
        pool.container.gameObject.DestroyImmediate();
        // The first pass may leave objects waiting for their finalizers; the second collects what
        // those finalizers released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(copy.IsAlive);
        Assert.Equal(0, pool.Count);
        // Holds the pool reachable up to here, so the copy cannot have been collected merely
        // because the pool was.
        GC.KeepAlive(pool);
    }

    /// <summary>
    /// Kept out of line so that no strong reference to the copy lingers in the caller's frame,
    /// where it could keep the copy alive through the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference WeakCopy(Pool pool) =>
        new(pool.container.gameObject.GetComponentsInChildren<Piece>(includeInactive: true)[0].gameObject);

    [Fact]
    public void A_missing_pool_logs_an_error_naming_it()
    {
        Assert.Null(Runtime.Current.Pools.GetPoolByName("NoSuchPool"));
        Assert.Contains(log.Errors, e => e.Contains("'NoSuchPool'"));
        // HasPool is the quiet way to ask; GetPoolByName logs an error when the name is unknown.
        Assert.False(Runtime.Current.Pools.HasPool("NoSuchPool"));
    }

    [Fact]
    public void Pools_go_with_their_scene_and_can_be_made_again_after_a_reload()
    {
        // The template outlives the scene load, so the second pool can be made from the same one.
        var template = Template();
        var first = Runtime.Current.Pools.CreatePool("ScorePointer", template, 2);
        Assert.Same(first, Runtime.Current.Pools.GetPoolByName("ScorePointer"));

        rt.Scenes.LoadSceneImmediate("Main");
        Assert.False(Runtime.Current.Pools.HasPool("ScorePointer"));

        var second = Runtime.Current.Pools.CreatePool("ScorePointer", template, 2);
        Assert.NotSame(first, second);
        Assert.Equal(2, second.Count);
        Assert.True(second.GetPooledObject().activeInHierarchy);
        Assert.Empty(log.Errors);
    }

    private sealed class SpawnsEffectOnDisable : Component
    {
        /// <summary>
        /// Null until the test sets it, since the component is already added by then.
        /// </summary>
        public Pool? effects;
        protected internal override void OnDisable() => effects?.GetPooledObject(transform.position);
    }

    [Fact]
    public void Objects_asking_for_effects_while_the_scene_unloads_cause_no_error()
    {
        var effects = Runtime.Current.Pools.CreatePool("Effect", Template(), 1);
        var coin = new GameObject("coin").AddComponent<SpawnsEffectOnDisable>();
        coin.effects = effects;
        // The pool's objects go first, then the coin asks the gone pool for an effect.
        effects.container.gameObject.DestroyImmediate();
        rt.Scenes.LoadSceneImmediate("Other");
        Assert.Empty(log.Errors);
        // A copy made for the coin during the unload would turn up here as a stray root object.
        Assert.Empty(rt.Scenes.activeScene.rootObjects);

        Assert.NotNull(effects.GetPooledObject()); // used after the reload: a loose copy and one error
        Assert.Single(log.Errors, e => e.Contains("'Effect'"));
    }

    [Fact]
    public void A_second_pool_with_the_same_name_keeps_the_first()
    {
        var a = Runtime.Current.Pools.CreatePool("Twice", Template(), 1);
        // The new size of 5 is ignored: the caller gets the first pool with its one copy, and a
        // warning.
        var b = Runtime.Current.Pools.CreatePool("Twice", Template(), 5);
        Assert.Same(a, b);
        Assert.Equal(1, b.Count);
        Assert.Single(log.Warnings);
    }
}
