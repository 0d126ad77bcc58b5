/*
 * Checks what GameObject.Instantiate produces from a template: which references are redirected
 * into the copy, which are shared, and which containers are duplicated. Piece carries one field
 * per case, and the first test fills them on a template, clones it and compares both sides, then
 * changes the copy to see that the template stays as it was. Spawner clones a second template from
 * inside its own OnCloned, so copying has to cope with being re-entered. The remaining tests cover
 * the silence of templates, inactive copies and placement under a parent.
 */
using System.Numerics;

namespace Bounce.Engine.Tests.Core;

public class InstantiateTests : EngineFixture
{
    /// <summary>
    /// A plain class, neither a component nor a collection, so the copy is expected to share the
    /// instance with the template.
    /// </summary>
    private sealed class Settings { public int speed = 3; }

    private sealed class Piece : Component
    {
        public Transform? part;
        public Piece? self;
        public GameObject? outside;
        public Settings? settings;
        public List<Transform> parts = new(32);
        public int[] counts = { 1, 2 };
        public Transform[] pieces = Array.Empty<Transform>();
        // Held through loosely typed fields: the copy must still point into itself.
        public object? anything;
        public IReadOnlyList<Transform>? looseParts;
        public string label = "piece";
        public int value;
        /// <summary>
        /// Stays at -1 if OnCloned never runs, which keeps a missed hook apart from a copied value.
        /// </summary>
        public int clonedFrom = -1;
        protected internal override void OnCloned(Component original) => clonedFrom = ((Piece)original).value;
    }

    [Fact]
    public void A_copy_points_into_itself_copies_lists_and_shares_outside_references()
    {
        var outside = new GameObject("outside");
        var template = GameObject.CreateTemplate("piece");
        var child = GameObject.CreateTemplate("part");
        // The child must hang under the template before cloning; that puts it inside the copied
        // hierarchy, so references to it are redirected while those to outside are not.
        child.transform.SetParent(template.transform);
        child.transform.localPosition = new Vector3(0, 2, 0);
        var p = template.AddComponent<Piece>();
        p.part = child.transform;
        p.self = p;
        p.outside = outside;
        p.settings = new Settings();
        p.parts.Add(child.transform);
        p.pieces = new[] { child.transform };
        p.anything = child;
        p.looseParts = new List<Transform> { child.transform };
        p.value = 5;

        var copy = GameObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var c = copy.GetComponent<Piece>()!;

        Assert.NotSame(p, c);
        Assert.Same(copy.transform.GetChild(0), c.part);
        Assert.Same(c, c.self);
        Assert.Same(outside, c.outside);
        Assert.Same(p.settings, c.settings);
        Assert.NotSame(p.parts, c.parts);
        Assert.Same(copy.transform.GetChild(0), Assert.Single(c.parts));
        Assert.Equal(32, c.parts.Capacity); // sized up front, so a pooled copy does not grow it in play
        Assert.NotSame(p.counts, c.counts);
        Assert.Same(copy.transform.GetChild(0), Assert.Single(c.pieces));
        Assert.Same(copy.transform.GetChild(0).gameObject, c.anything);
        Assert.NotSame(p.looseParts, c.looseParts);
        Assert.Same(copy.transform.GetChild(0), Assert.Single(c.looseParts!));
        Assert.Same(p.label, c.label);
        Assert.Equal(5, c.clonedFrom);
        // The part keeps its local (0, 2, 0) under a copy placed at (10, 0, 0), which gives (10,
        // 2, 0) in the world.
        Assert.Equal(new Vector3(10, 2, 0), c.part!.position);

        // Different container objects could still share storage, so the copy is changed and the
        // template must keep its one part and its first count of 1.
        c.parts.Clear();
        c.counts[0] = 9;
        Assert.Single(p.parts);
        Assert.Equal(1, p.counts[0]);
    }

    private sealed class Spawner : Component
    {
        public GameObject? inner;
        public Piece? made;
        public Transform? own;
        protected internal override void OnCloned(Component original)
        {
            // Runs on the copy while the outer Instantiate is still in progress; the nested clone
            // must not disturb how the outer one resolves own.
            if (inner != null) made = GameObject.Instantiate(inner).GetComponent<Piece>();
        }
    }

    [Fact]
    public void Copies_made_in_a_row_or_from_inside_a_copy_each_point_into_themselves()
    {
        var inner = GameObject.CreateTemplate("inner");
        var innerChild = GameObject.CreateTemplate("innerPart");
        innerChild.transform.SetParent(inner.transform);
        var piece = inner.AddComponent<Piece>();
        piece.part = innerChild.transform;
        piece.self = piece;

        var outer = GameObject.CreateTemplate("outer");
        var spawner = outer.AddComponent<Spawner>();
        spawner.inner = inner;
        spawner.own = outer.transform;

        // The second clone follows directly on the first, so mappings left over from a would show
        // up as b pointing into a.
        var a = GameObject.Instantiate(outer).GetComponent<Spawner>()!;
        var b = GameObject.Instantiate(outer).GetComponent<Spawner>()!;
        foreach (var s in new[] { a, b })
        {
            Assert.Same(s.transform, s.own);
            var made = s.made!;
            Assert.NotSame(piece, made);
            Assert.Same(made, made.self);
            Assert.Same(made.transform.GetChild(0), made.part);
        }
        Assert.NotSame(a.made, b.made);
    }

    [Fact]
    public void A_template_runs_no_lifecycle_and_an_inactive_template_gives_an_inactive_copy()
    {
        var events = new Journal();
        var template = GameObject.CreateTemplate("t");
        template.AddComponent<Recorder>().events = events;
        template.SetActive(false);
        rt.Tick(Frame);
        Assert.Empty(events);

        // The copy shares the template's journal, so its callbacks land in events. Being inactive,
        // it stays silent until SetActive(true) brings Awake and then OnEnable.
        var copy = GameObject.Instantiate(template);
        Assert.False(copy.activeSelf);
        Assert.Empty(events);
        copy.SetActive(true);
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, events);
    }

    [Fact]
    public void Instantiate_under_a_parent_keeps_the_world_position_asked_for()
    {
        var parent = new GameObject("parent");
        parent.transform.position = new Vector3(5, 5, 0);
        var copy = GameObject.Instantiate(GameObject.CreateTemplate("t"), new Vector3(1, 2, 3), Quaternion.Identity, parent.transform);
        Assert.Same(parent.transform, copy.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.transform.position);
        // The local position is the world position minus the parent's: (1-5, 2-5, 3-0) = (-4, -3,
        // 3).
        Assert.Equal(new Vector3(-4, -3, 3), copy.transform.localPosition);
    }
}
