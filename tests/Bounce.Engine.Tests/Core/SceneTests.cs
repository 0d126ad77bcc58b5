/*
 * Covers how objects belong to a scene: the root list under reparenting, what a scene load
 * destroys or spares, delayed destruction, and messages sent up the hierarchy. LoadSceneImmediate
 * swaps the scene within the call, while LoadScene waits for the end of the frame, so tests using
 * it must Tick before they look. Two private components help: one creates an object while the
 * scene is being torn down, the other collects received messages.
 */
using System.Numerics;

namespace Bounce.Engine.Tests.Core;

public class SceneTests : EngineFixture
{
    [Fact]
    public void Reparenting_keeps_the_scene_root_list_true()
    {
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        var scene = rt.Scenes.activeScene;

        child.transform.SetParent(parent.transform);
        Assert.Equal(new[] { parent }, scene.rootObjects);

        child.transform.SetParent(null);
        // A child that becomes a root again is appended, so it comes after the parent.
        Assert.Equal(new[] { parent, child }, scene.rootObjects);
    }

    [Fact]
    public void An_object_detached_from_its_parent_is_still_destroyed_by_the_next_scene_load()
    {
        var template = GameObject.CreateTemplate("piece");
        var parent = new GameObject("platform");
        // Cloned straight under a parent, the object has not been a scene root; detaching it must
        // enter it into the scene, or the load below would miss it.
        var trigger = GameObject.Instantiate(template, parent.transform);
        trigger.transform.SetParent(null);

        rt.Scenes.LoadSceneImmediate("Other");

        Assert.True(trigger.IsDestroyed);
        Assert.True(parent.IsDestroyed);
    }

    private sealed class SpawnsOnDisable : Component
    {
        public GameObject? spawned;
        /// <summary>
        /// Fires as the unload destroys this component's object, so the new object appears while
        /// the scene is already being emptied.
        /// </summary>
        protected internal override void OnDisable() => spawned = new GameObject("effect");
    }

    [Fact]
    public void Objects_created_while_a_scene_unloads_do_not_outlive_it()
    {
        var coin = new GameObject("coin").AddComponent<SpawnsOnDisable>();
        rt.Scenes.LoadSceneImmediate("Other");
        Assert.NotNull(coin.spawned);
        Assert.True(coin.spawned!.IsDestroyed);
    }

    [Fact]
    public void A_scene_load_replaces_everything_but_objects_kept_alive()
    {
        var keep = new GameObject("keep");
        var keptChild = new GameObject("keptChild");
        keptChild.transform.SetParent(keep.transform);
        keptChild.DontDestroyOnLoad(); // marks the whole root
        var gone = new GameObject("gone");
        Scene? loaded = null;
        // Captures the scene passed to the event, so the test can check that it names the new
        // scene.
        rt.Scenes.sceneLoaded += s => loaded = s;

        rt.Scenes.LoadScene("Other");
        Assert.False(gone.IsDestroyed); // loads at the end of the frame
        rt.Tick(Frame);

        Assert.True(gone.IsDestroyed);
        Assert.False(keep.IsDestroyed);
        Assert.False(keptChild.IsDestroyed);
        Assert.Equal("Other", loaded?.name);
        Assert.Same(keep, GameObject.Find("keep"));
        Assert.Null(GameObject.Find("gone"));
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_an_error_and_keeps_the_current_one()
    {
        var stay = new GameObject("stay");
        rt.Scenes.LoadScene("Nope");
        rt.Tick(Frame);
        Assert.False(stay.IsDestroyed);
        Assert.Contains(log.Errors, e => e.Contains("'Nope'"));
    }

    [Fact]
    public void Destroy_with_a_delay_waits_that_much_game_time()
    {
        var go = new GameObject("later");
        go.Destroy(0.5f);
        rt.Advance(0.4f);
        // 0.4 s is short of the 0.5 s delay; with another 0.2 s the total of 0.6 passes it.
        Assert.False(go.IsDestroyed);
        rt.Advance(0.2f);
        Assert.True(go.IsDestroyed);
    }

    private sealed class Receiver : Component
    {
        public readonly List<object?> got = new();
        /// <summary>
        /// Private and not called directly: SendMessageUpwards finds it by its name, so renaming it
        /// means changing the string in the test.
        /// </summary>
        private void OnHit(object? arg) => got.Add(arg);
    }

    [Fact]
    public void SendMessageUpwards_reaches_the_object_and_every_active_parent_once()
    {
        var root = new GameObject("root");
        var mid = new GameObject("mid");
        var leaf = new GameObject("leaf");
        mid.transform.SetParent(root.transform);
        leaf.transform.SetParent(mid.transform);
        var r0 = root.AddComponent<Receiver>();
        var r1 = mid.AddComponent<Receiver>();
        var r2 = leaf.AddComponent<Receiver>();
        // Disabling the middle component silences that receiver alone; the message must still
        // climb past it to the root.
        r1.enabled = false;

        leaf.SendMessageUpwards("OnHit", 7);

        Assert.Equal(new object?[] { 7 }, r0.got);
        Assert.Empty(r1.got);
        Assert.Equal(new object?[] { 7 }, r2.got);
        // The return value tells whether a receiver was found, and an unknown name gives false
        // without throwing.
        Assert.False(root.SendMessage("NoSuchMethod"));
    }
}
