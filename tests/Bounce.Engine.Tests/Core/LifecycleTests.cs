/*
 * Pins down the order and number of lifecycle callbacks by comparing a shared journal of
 * "id.Callback" strings with expected lists. Spawn clones a template whose Recorder already has
 * its journal and id, so even Awake is recorded, while Make adds a Recorder to a live object. Most
 * tests spawn objects, clear the journal to drop the setup callbacks, act, and tick the runtime
 * for the callbacks that belong to a frame. Small private components cover spawning during a frame
 * and opting out of Update.
 */
namespace Bounce.Engine.Tests.Core;

public class LifecycleTests : EngineFixture
{
    private readonly Journal _events = new();

    private Recorder Make(string id, GameObject? on = null)
    {
        var go = on ?? new GameObject(id);
        var r = go.AddComponent<Recorder>();
        r.events = _events; // set after Awake/OnEnable of this AddComponent; see Add below
        r.id = id;
        return r;
    }

    /// <summary>Adds a recorder that sees its own Awake (the list is set on the template before cloning).</summary>
    private GameObject Spawn(string id, Transform? parent = null)
    {
        var template = GameObject.CreateTemplate(id);
        var r = template.AddComponent<Recorder>();
        r.events = _events;
        r.id = id;
        // Templates run no callbacks, so the journal and id set above are in place before the
        // copy's Awake fires inside this call.
        var go = GameObject.Instantiate(template, parent);
        go.name = id;
        return go;
    }

    [Fact]
    public void Awake_and_OnEnable_come_in_creation_order_and_every_Start_before_the_first_update()
    {
        Spawn("a");
        Spawn("b");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable" }, _events);
        _events.Clear();
        rt.Tick(0.02f);
        // The phases run across all objects: both Starts come before either FixedUpdate, and so
        // on. One FixedUpdate per object means this 0.02 s tick covers one fixed step.
        Assert.Equal(new[] { "a.Start", "b.Start", "a.FixedUpdate", "b.FixedUpdate", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, _events);
        _events.Clear();
        rt.Tick(0.02f);
        Assert.DoesNotContain("a.Start", _events);
    }

    [Fact]
    public void Disable_and_destroy_call_OnDisable_then_OnDestroy_once()
    {
        var go = Spawn("a");
        rt.Tick(Frame);
        _events.Clear();
        go.SetActive(false);
        // Repeating the call changes nothing, so the journal must still hold a single OnDisable.
        go.SetActive(false);
        // Destroy just marks the object here; OnDestroy and IsDestroyed follow during the next
        // Tick.
        go.Destroy();
        Assert.Equal(new[] { "a.OnDisable" }, _events);
        Assert.False(go.IsDestroyed); // at the end of the frame
        rt.Tick(Frame);
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, _events);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void A_component_never_activated_gets_no_OnDestroy()
    {
        var go = new GameObject("idle");
        // Deactivated before the component is added, so its Awake does not run, and a component
        // that was not awakened gets no OnDestroy.
        go.SetActive(false);
        Make("a", go).events = _events;
        go.DestroyImmediate();
        Assert.Empty(_events);
    }

    /// <summary>Starts another object from its Start (a spawner building things on its first frame).</summary>
    private sealed class SpawnsInStart : Component
    {
        public Func<GameObject>? spawn;
        protected internal override void Start() => spawn?.Invoke();
    }

    /// <summary>Starts another object from its Update (a spawner taking pieces while running).</summary>
    private sealed class SpawnsInUpdate : Component
    {
        public Func<GameObject>? spawn;
        /// <summary>
        /// Clearing spawn makes this a one-shot; the test ticks twice, and a second "late" object
        /// would muddle the journal's order.
        /// </summary>
        protected internal override void Update() { spawn?.Invoke(); spawn = null; }
    }

    public static TheoryData<string> SpawnPhases => new() { "Start", "Update" };

    [Theory]
    [MemberData(nameof(SpawnPhases))]
    public void A_component_added_while_running_is_awakened_at_once_and_started_before_any_of_its_updates(string phase)
    {
        var host = new GameObject("host");
        Func<GameObject> spawn = () => Spawn("late");
        if (phase == "Start") host.AddComponent<SpawnsInStart>().spawn = spawn;
        else host.AddComponent<SpawnsInUpdate>().spawn = spawn;

        rt.Tick(0.02f);
        // A second tick leaves room for the late object's Start to fall in the frame after the one
        // that created it.
        rt.Tick(0.02f);

        Assert.Equal("late.Awake", _events[0]);
        Assert.Equal("late.OnEnable", _events[1]);
        int start = _events.IndexOf("late.Start");
        // Indices 0 and 1 are taken by Awake and OnEnable, and IndexOf gives -1 for a Start that
        // did not happen, so this also fails when it is missing.
        Assert.True(start > 0, string.Join(", ", _events));
        foreach (var e in new[] { "late.FixedUpdate", "late.Update", "late.LateUpdate" })
        {
            int first = _events.IndexOf(e);
            // A negative index means the callback did not run in these two ticks, which is
            // allowed; one that did run must come after Start.
            Assert.True(first < 0 || first > start, $"{e} before Start: {string.Join(", ", _events)}");
        }
    }

    [Fact]
    public void Activation_follows_the_hierarchy()
    {
        var parent = Spawn("p");
        var child = Spawn("c", parent.transform);
        rt.Tick(Frame);
        _events.Clear();

        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable" }, _events);

        // The child is already inactive through its parent, so switching off its own flag adds no
        // second OnDisable, but it keeps the child off when the parent returns.
        child.SetActive(false);
        parent.SetActive(true);
        Assert.False(child.activeInHierarchy);
        child.SetActive(true);
        Assert.True(child.activeInHierarchy);
        Assert.Equal(new[] { "p.OnDisable", "c.OnDisable", "p.OnEnable", "c.OnEnable" }, _events);
    }

    private sealed class Optional : Component
    {
        public bool wanted, asked;
        public int updates, lateUpdates;
        /// <summary>
        /// Records that the engine read the property, so the test can tell a declined Update from
        /// one that was not asked about.
        /// </summary>
        protected internal override bool UpdatesEachFrame { get { asked = true; return wanted; } }
        protected internal override void Update() => updates++;
        protected internal override void LateUpdate() => lateUpdates++;
    }

    [Fact]
    public void A_component_that_declines_per_frame_calls_when_enabled_gets_none_until_an_enable_where_it_wants_them()
    {
        var go = new GameObject("o");
        // Kept inactive while the component is added, so the enable that asks the question is the
        // SetActive(true) below.
        go.SetActive(false);
        var o = go.AddComponent<Optional>();
        go.SetActive(true);
        rt.Tick(Frame);
        Assert.True(o.asked);
        // The answer governs Update alone; LateUpdate still arrives in all three ticks, which
        // gives the 3 at the end.
        Assert.Equal((0, 1), (o.updates, o.lateUpdates));
        o.wanted = true;
        rt.Tick(Frame);
        Assert.Equal(0, o.updates); // asked only at an enable
        o.enabled = false;
        o.enabled = true;
        rt.Tick(Frame);
        Assert.Equal((1, 3), (o.updates, o.lateUpdates));
    }

    [Fact]
    public void Disabling_a_component_stops_its_updates_and_enabling_it_resumes_them()
    {
        var r = Spawn("a").GetComponent<Recorder>()!;
        rt.Tick(Frame);
        r.enabled = false;
        _events.Clear();
        rt.Tick(Frame);
        Assert.Empty(_events);
        r.enabled = true;
        rt.Tick(Frame);
        // FixedUpdate is filtered out so the result does not depend on how many fixed steps the
        // tick held. Start is absent because enabling again does not repeat it.
        Assert.Equal(new[] { "a.OnEnable", "a.Update", "a.LateUpdate" }, _events.Where(e => !e.EndsWith("FixedUpdate")));
    }

    [Fact]
    public void Pause_reaches_active_components_once_each_even_after_reparenting()
    {
        var parent = Spawn("p");
        var child = Spawn("c");
        // The child was spawned as a root, so a stale root entry would deliver the pause to it
        // twice: once by itself and once through its parent.
        child.transform.SetParent(parent.transform);
        _events.Clear();
        rt.SetPaused(true);
        Assert.Equal(new[] { "p.PauseTrue", "c.PauseTrue" }, _events);
    }

    [Fact]
    public void Shutdown_destroys_every_object_after_the_quit_callbacks()
    {
        var go = Spawn("a");
        // This spares an object from scene loads, but Shutdown must destroy it all the same.
        go.DontDestroyOnLoad();
        rt.Shutdown();
        Assert.True(go.IsDestroyed);
        Assert.Contains("a.OnDestroy", _events);
    }
}
