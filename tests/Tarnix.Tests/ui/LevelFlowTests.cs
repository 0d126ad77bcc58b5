/*
 * Checks which levels can be played and how the player reaches them: the lock row and its buttons,
 * the loading screen, and the step past a gate. Start builds a manager with one category of 12
 * levels and a gate every 5, so indexes 5 and 10 are gates. Tests then store results or progress
 * and read the list, or tick the runtime and read the active scene. Level indexes count from 0,
 * while the buttons show them from 1.
 */
using Bounce.Engine;
using Bounce.Engine.UI;
using Tarnix.Loading;
using Tarnix.Manager;
using Tarnix.Tests.Manager;
using Tarnix.UI;

namespace Tarnix.Tests.UI;

public class LevelFlowTests
{
    /// <summary>
    /// The caller owns the returned fixture and must dispose it; the manager handed out lives
    /// inside it.
    /// </summary>
    private static ManagerFixture Start(out TarnixManager manager, int step = 5, int levels = 12)
    {
        var m = new ManagerFixture();
        var settings = ManagerFixture.Settings((SwitcherType.CATEGORY, true), (SwitcherType.LIST, true));
        settings.gameCategory = new[] { new CategoryInfo { categoryName = "A", levelObjects = Enumerable.Range(0, levels).Select(i => "l" + i).ToArray(), levelUnlockStep = step } };
        ScreenTemplates.Register("confirm", ManagerFixture.Template<TestConfirmScreen>("confirm"));
        manager = m.Start(settings);
        return m;
    }

    /// <summary>
    /// Stores results for level 0 and up. A stored 0 is a result too: after 1 and 0, level 2 is
    /// open as the next one.
    /// </summary>
    private static void Results(TarnixManager manager, params float[] values)
    {
        for (int i = 0; i < values.Length; i++) manager.GetLevelSave(i)!.value = values[i];
    }

    private static string Row(TarnixManager manager) =>
        string.Concat(ListController.Entries(manager).Select(e => e.active ? (e.showVideo ? "V" : "o") : (e.showVideo ? "v" : "x")));

    // o playable, x locked, V playable gate with a video marker, v locked gate with one.
    [Theory]
    [InlineData(0f, new float[0], "oxxxxvxxxxvx")]
    [InlineData(0f, new[] { 1f, 1f, 0f, 1f, 1f }, "oooooVxxxxvx")]
    [InlineData(1f, new[] { 1f, 1f, 0f, 1f, 1f }, "ooooooxxxxvx")]
    [InlineData(1f, new[] { 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f }, "ooooooooooVx")]
    [InlineData(2f, new[] { 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f }, "ooooooooooox")]
    public void Levels_with_a_result_and_the_next_one_are_playable_and_gates_carry_a_video_until_unlocked(float progress, float[] results, string row)
    {
        using var m = Start(out var manager);
        Results(manager, results);
        // Progress counts the gates unlocked: 1 opens level 5, and 2 opens level 10 as well. With
        // five results and progress 0, levels 0 to 4 are o, level 5 is V because it comes next,
        // and level 10 stays v; progress 1 turns that V into o.
        TarnixManager.gameSaveManager!.GetUserPref("category-0", 0f).value = progress;
        Assert.Equal(row, Row(manager));
    }

    [Fact]
    public void The_level_list_builds_one_button_per_level_with_its_lock_and_marker()
    {
        using var m = Start(out var manager);
        Results(manager, 1f, 0f);
        var template = GameObject.CreateTemplate("LevelButton");
        var c = template.AddComponent<LevelButtonController>();
        c.button = template.AddComponent<Button>();
        (c.lockObject, c.videoObject) = (Child(template, "Lock"), Child(template, "Video"));
        c.levelNameText = Child(template, "Name").AddComponent<Text>();
        var list = new GameObject("List").AddComponent<ListController>();
        list.listRoot = new GameObject("Root").transform;
        list.levelButtonTemplate = template;
        list.SetList();
        list.SetList(); // a rebuild replaces, never adds
        var buttons = list.listRoot.gameObject.GetComponentsInChildren<LevelButtonController>();
        Assert.Equal(12, buttons.Length);
        Assert.Equal("3", buttons[2].levelNameText!.text);
        // Levels 0 and 1 have results, so button 2 is the next one and open, and button 3 is the
        // first locked one.
        Assert.True(buttons[2].button!.interactable);
        Assert.False(buttons[3].button!.interactable);
        Assert.True(buttons[3].lockObject!.activeSelf);
        Assert.True(buttons[5].videoObject!.activeSelf);
        Assert.False(buttons[4].videoObject!.activeSelf);
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        return go;
    }

    [Fact]
    public void The_loading_screen_fills_to_100_percent_then_loads_its_own_main_scene()
    {
        using var m = Start(out var manager);
        m.rt.Scenes.Register("Main", 5, static scene => { _ = new GameObject("MainRoot"); });
        var loading = new GameObject("Loading").AddComponent<LoadingController>();
        loading.progressText = new GameObject("Text").AddComponent<Text>();
        loading.progressSlider = new GameObject("Bar").AddComponent<Slider>();
        var seen = new List<string>();
        // At most 303 ticks, five seconds at 60 a second and 3 to spare, so a screen that never
        // finishes fails the asserts below instead of hanging the test.
        for (int i = 0; i < 5 * 60 + 3 && m.rt.Scenes.activeScene.name != "Main"; i++)
        {
            m.rt.Tick(1f / 60f);
            // Loading Main destroys the text along with its scene, so it is read only while it
            // exists.
            if (!loading.progressText.IsDestroyed) seen.Add(loading.progressText.text);
        }
        Assert.Equal("0%", seen[0]);
        Assert.Equal("Main", m.rt.Scenes.activeScene.name);
        Assert.Equal("100%", seen.Last(t => t.Length > 0));
        Assert.DoesNotContain(seen, t => t.Length > 0 && int.Parse(t.TrimEnd('%')) > 100);
    }

    [Fact]
    public void A_loading_screen_pointed_at_the_start_scene_stays_rather_than_loop()
    {
        using var m = Start(out _);
        var loading = new GameObject("Loading").AddComponent<LoadingController>();
        loading.nextScene = TarnixStartup.InitSceneName;
        // 0.1 seconds is 6 ticks, so the 20 below go well past the moment when the scene would
        // change.
        loading.maxDuration = 0.1f;
        using var cap = Log.Capture();
        for (int i = 0; i < 20; i++) m.rt.Tick(1f / 60f);
        Assert.True(loading.isDone);
        Assert.Equal("Game", m.rt.Scenes.activeScene.name);
        Assert.Contains(cap.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Loading: the next scene", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(4, false, 5)] // level 5 is a gate: asked, refused, no move
    [InlineData(4, true, 5)]  // asked, accepted: unlocked and moved
    [InlineData(2, false, 3)] // not a gate: moved without asking
    public void Forward_asks_before_a_locked_gate_and_moves_only_on_yes(int from, bool yes, int gate)
    {
        using var m = Start(out var manager);
        m.rt.Scenes.Register("Level", 6, static scene => { _ = new GameObject("LevelRoot"); });
        manager.gameSettings!.gameSceneName = "Level";
        var game = new GameObject("Game").AddComponent<DummyGame>();
        manager.level = from;
        // Raised directly, with no canvas in between, so no advert or offer can delay the step.
        GameEvent.ForwardLevel?.Invoke();
        var screen = manager.gameObject.GetComponentInChildren<TestConfirmScreen>();
        // From 4 the next level is 5 and 5 % 5 is 0, a gate; from 2 it is 3, which is not.
        bool isGate = from + 1 == gate && gate % 5 == 0;
        Assert.Equal(isGate, screen != null);
        screen?.callback?.Invoke(yes);
        bool moved = !isGate || yes;
        Assert.Equal(moved ? from + 1 : from, manager.level);
        // The level number must change at once, but the scene is checked only after a tick has
        // given the load its chance to run.
        m.rt.Tick(1f / 60f);
        Assert.Equal(moved ? "Level" : "Game", m.rt.Scenes.activeScene.name);
        // Only the accepted gate puts the lock to the test: after a refusal moved is false, and
        // without a gate isGate is.
        Assert.False(manager.IsLevelLocked(gate) && moved && isGate);
    }
}
