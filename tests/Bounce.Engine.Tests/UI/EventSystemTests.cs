/*
 * Checks which UI element the pointer hits and whether a click gets to a button. UIScene supplies
 * the runtime, the canvases and the pointer; boxes are laid out in canvas units and UIScene.Px
 * turns those into screen pixels. Some tests ask Es.Raycast or IsPointerOverUI directly, others go
 * through Down, Move and Up, which run a frame each so that the event system sees the change. The
 * scene has to exist before Es is used, because Es reads the current runtime.
 */
using System.Numerics;
using Bounce.Engine.Rendering;
using Bounce.Engine.UI;

namespace Bounce.Engine.Tests.UI;

public sealed class EventSystemTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test instance per case, so each one gets its own runtime, and Dispose
    /// ends it.
    /// </summary>
    private readonly UIScene _ui = new();

    public void Dispose() => _ui.Dispose();

    private static EventSystem Es => Runtime.Current.Events;

    [Fact]
    public void Later_siblings_and_children_are_on_top()
    {
        var canvas = _ui.Canvas();
        var back = UIScene.Box(canvas, "Back", 0, 0, 400, 400);
        var front = UIScene.Box(canvas, "Front", 100, 100, 400, 400);
        var badge = UIScene.Box(back, "Badge", 0, 0, 50, 50);

        // The three points separate the rules. 150 lies in both Back and Front, and the later
        // sibling wins; 20 lies in Badge, a child above its parent; 80 is past Badge's edge at 50
        // and short of Front's at 100, so only Back is left.
        Assert.Same(front, Es.Raycast(UIScene.Px(150, 150)));
        Assert.Same(badge, Es.Raycast(UIScene.Px(20, 20)));
        Assert.Same(back, Es.Raycast(UIScene.Px(80, 80)));
        Assert.Null(Es.Raycast(UIScene.Px(900, 900)));

        front.transform.SetAsFirstSibling();
        Assert.Same(back, Es.Raycast(UIScene.Px(150, 150)));
    }

    [Fact]
    public void A_higher_sorting_order_wins_whatever_the_creation_order()
    {
        var top = _ui.Canvas(sortingOrder: 10, name: "Top");
        var bottom = _ui.Canvas(sortingOrder: 0, name: "Bottom");
        var a = UIScene.Box(top, "A", 0, 0, 200, 200);
        UIScene.Box(bottom, "B", 0, 0, 200, 200);
        Assert.Same(a, Es.Raycast(UIScene.Px(50, 50)));

        // Raising the order on a live canvas changes the next raycast without a frame in between.
        bottom.sortingOrder = 20;
        Assert.Equal("B", Es.Raycast(UIScene.Px(50, 50))!.name);
    }

    [Fact]
    public void Non_targets_inactive_objects_and_non_blocking_groups_let_the_pointer_through()
    {
        var canvas = _ui.Canvas();
        var below = UIScene.Box(canvas, "Below", 0, 0, 300, 300);
        var label = UIScene.Box(canvas, "Label", 0, 0, 300, 300);
        label.raycastTarget = false;
        var hidden = UIScene.Box(canvas, "Hidden", 0, 0, 300, 300);
        hidden.gameObject.SetActive(false);
        var faded = UIScene.Box(canvas, "Faded", 0, 0, 300, 300);
        var group = UIScene.With<CanvasGroup>(faded);
        group.blocksRaycasts = false;

        // The boxes share one rectangle, so the ray has to pass Faded, Hidden and Label, each let
        // through for a different reason, before it reaches Below.
        Assert.Same(below, Es.Raycast(UIScene.Px(10, 10)));

        group.blocksRaycasts = true;
        group.alpha = 0f; // invisible but still blocking
        Assert.Same(faded, Es.Raycast(UIScene.Px(10, 10)));
    }

    [Fact]
    public void A_mask_clips_what_its_children_take()
    {
        var canvas = _ui.Canvas();
        var under = UIScene.Box(canvas, "Under", 0, 0, 1000, 1000);
        var view = UIScene.Box(canvas, "View", 0, 0, 200, 200);
        // Keeps View itself from answering, so that a hit inside it can only come from Item.
        view.raycastTarget = false;
        UIScene.With<Mask>(view);
        var item = UIScene.Box(view, "Item", 0, 0, 600, 100);

        Assert.Same(item, Es.Raycast(UIScene.Px(100, 50)));
        // 400 is inside Item's width of 600 but beyond View's 200, so the masked part lets the
        // pointer through to Under.
        Assert.Same(under, Es.Raycast(UIScene.Px(400, 50)));
    }

    [Fact]
    public void Clicks_reach_the_button_under_its_label_and_only_when_released_over_it()
    {
        var canvas = _ui.Canvas();
        var img = UIScene.Box(canvas, "Play", 100, 100, 200, 100);
        var button = UIScene.With<Button>(img);
        var label = UIScene.Box(img, "Label", 0, 0, 200, 100); // a raycast target child
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Label covers the whole button and takes the ray, but has no click handler, so the click
        // must pass up to its parent.
        _ui.Click(UIScene.Px(150, 150));
        Assert.Equal(1, clicks);

        _ui.Down(UIScene.Px(150, 150));
        // The release at 800 is outside the button, which spans 100 to 300 by 100 to 200, so this
        // press must not add a click.
        _ui.Move(UIScene.Px(800, 800));
        _ui.Up(UIScene.Px(800, 800));
        Assert.Equal(1, clicks);
        Assert.NotNull(label);
    }

    [Fact]
    public void Gameplay_sees_whether_the_pointer_is_over_the_ui()
    {
        var canvas = _ui.Canvas();
        UIScene.Box(canvas, "Panel", 0, 0, 200, 200);
        // No frame runs after the position is set: the query works from the current mouse
        // position.
        _ui.Rt.Input.mousePosition = UIScene.Px(50, 50);
        Assert.True(Es.IsPointerOverUI());
        _ui.Rt.Input.mousePosition = UIScene.Px(500, 500);
        Assert.False(Es.IsPointerOverUI());
    }

    [Fact]
    public void A_non_interactable_group_eats_the_click_without_clicking()
    {
        var canvas = _ui.Canvas();
        var panel = UIScene.Box(canvas, "Panel", 0, 0, 400, 400);
        var group = UIScene.With<CanvasGroup>(panel);
        var button = UIScene.With<Button>(UIScene.Box(panel, "Btn", 0, 0, 100, 100));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        group.interactable = false;

        _ui.Click(UIScene.Px(50, 50));
        _ui.Rt.Input.mousePosition = UIScene.Px(50, 50);
        Assert.Equal(0, clicks);
        // The disabled button still covers the pointer, so gameplay must not take the press as its
        // own.
        Assert.True(Es.IsPointerOverUI());

        group.interactable = true;
        _ui.Click(UIScene.Px(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_world_canvas_is_hit_through_its_camera()
    {
        var camGo = new GameObject("Camera") { tag = "MainCamera" };
        camGo.transform.position = new Vector3(0, 0, -10);
        camGo.AddComponent<Camera>();
        var go = new GameObject("Menu");
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.rectTransform.sizeDelta = new Vector2(4, 2);
        var img = go.AddComponent<Image>();

        // These are screen pixels, not canvas units: (270, 480) is the middle of the 540×960
        // window, where the camera's ray meets the 4 by 2 canvas at the origin. The ray near the
        // corner passes beside it.
        Assert.Same(img, Es.Raycast(new Vector2(270, 480)));
        Assert.Null(Es.Raycast(new Vector2(5, 5)));
    }

    [Fact]
    public void Routing_the_pointer_allocates_nothing_in_steady_state()
    {
        var canvas = _ui.Canvas();
        for (int i = 0; i < 20; i++) UIScene.Box(canvas, "B" + i, i * 40, 0, 300, 300);
        var btn = UIScene.With<Button>(UIScene.Box(canvas, "Btn", 0, 0, 100, 100));
        btn.pressAnimation = false;
        _ui.Rt.Input.mousePosition = UIScene.Px(10, 10);
        // Warm-up: entering the button and other first-time work happen before the count starts.
        for (int i = 0; i < 5; i++) Es.Process();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            // The pointer moves from 10 to 59 canvas units, inside Btn's 0 to 100, so the loop
            // measures steady hovering and no change of target.
            _ui.Rt.Input.mousePosition = UIScene.Px(10 + i, 10);
            Es.Process();
            Es.IsPointerOverUI();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
