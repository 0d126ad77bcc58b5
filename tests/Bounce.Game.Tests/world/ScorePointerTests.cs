/*
 * Tests the high score pointers and the score display inside a complete player rig. Rig stores the
 * high score and creates the pointer pool and the display; StartRun then places the pointer at the
 * x that equals the high score. From there the tests move the ball or add points by hand and step
 * the rig. The last test needs no rig and checks the looks stored in the assets.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Data;
using Bounce.Engine.Pooling;
using Bounce.Engine.Rendering;
using Bounce.Engine.Storage;
using Bounce.Engine.UI;
using Bounce.Game.Tests.Player;
using Bounce.Game.Flow;
using Bounce.Game.World;

namespace Bounce.Game.Tests.World;

/// <summary>The pointers and the score display as the game flow and the player drive them.</summary>
public sealed class ScorePointerTests
{
    private static readonly ScorePointerLook Look = new() { postHeight = 2f, flagStartHeight = 0.5f, hoistTime = 0.4f, warmUp = 2 };

    private static PlayerRig Rig(int highScore) => new(extra: _ =>
    {
        // Has to be stored before StartRun, which reads it to place the pointer: 3 puts it at x =
        // 3.
        PlayerPrefs.SetInt(GameKeys.HighScore, highScore);
        ScoreTemplates.CreatePool(Look);
        ScoreTemplates.CreateScoreDisplay(new GameObject("Canvas").AddComponent<Canvas>(), new ScoreDisplayLook());
    });

    private static float FlagY(GameObject pointer) => pointer.transform.Find(ScoreTemplates.FlagPath)!.localPosition.Y;

    [Fact]
    public void Passing_the_high_score_pointer_hoists_its_flag_and_a_pooled_copy_comes_back_lowered()
    {
        using var rig = Rig(3);
        rig.StartRun();
        var pointer = rig.game.playerHighscorePointer!;
        Assert.True(pointer.CompareTag(GameTags.ScorePointer));
        Assert.Equal(new Vector3(3f, 0f, 0f), pointer.transform.position);
        Assert.Equal("", pointer.GetComponent<ScorePointer>()!.scoreText!.text);
        Assert.Equal(ScoreTemplates.FlagLow(Look), FlagY(pointer), 3);

        // The ball moves into the pointer's trigger.
        rig.Body.position = new Vector2(3f, 2f);
        rig.Step(2);
        // Outlasts the hoistTime of 0.4 s, so the flag has reached its top.
        rig.rt.Advance(0.5f);
        Assert.Equal(ScoreTemplates.FlagHigh(Look), FlagY(pointer), 2);

        // Switching the pointer off returns it to the pool with its flag up; a pointer taken out
        // afterwards must have the flag down again.
        pointer.SetActive(false);
        var again = Runtime.Current.Pools.GetPoolByName(PoolNames.ScorePointer)!.GetPooledObject(Vector3.Zero, true);
        GameController.DisplayFriendsHighScore(40, "Ann");
        rig.Step();
        Assert.Equal(ScoreTemplates.FlagLow(Look), FlagY(again), 3);
        var friend = FindPointerAt(40f);
        Assert.Equal("Ann", friend.GetComponent<ScorePointer>()!.scoreText!.text);
    }

    private static GameObject FindPointerAt(float x)
    {
        // The exact comparison works because the position is set directly from a whole number and
        // not reached by movement.
        foreach (var p in GameObject.FindObjectsOfType<ScorePointer>())
            if (p.transform.position.X == x) return p.gameObject;
        throw new Xunit.Sdk.XunitException($"No pointer at x = {x}.");
    }

    [Fact]
    public void The_first_landing_animates_the_unchanged_score_and_later_ones_the_new_total()
    {
        using var rig = Rig(0);
        rig.StartRun();
        rig.Step(3);
        rig.Body.velocity = Vector2.Zero; // hover: gravity is off in the rig
        var display = rig.game.scoreAnimation!;
        Assert.True(display.isAnimationActive);
        rig.game.AddScorePoints(3);
        rig.Step();
        Assert.Equal("0", display.scoreText!.text);
        Assert.Equal("+3", display.additionalScoreText1!.text);
        rig.rt.Advance(1f);
        rig.game.AddScorePoints(4);
        rig.Step();
        // The total is 4 and not 7: the 3 points of the first landing appear on the plus label but
        // do not count towards the score.
        Assert.Equal("4", display.scoreText.text);
    }

    [Fact]
    public void The_designers_score_looks_load()
    {
        using var assets = RepoAssets.Use();
        var looks = Assets.Load<ScoreLooks>(ScoreLooks.AssetPath);
        // The score animation tests set the same three timings by hand, so a change to the asset
        // has to be carried over there too.
        Assert.Equal((0.5f, 0.12f, 0.2f), (looks.display.waitTime, looks.display.hideTime, looks.display.punchScaleTime));
        Assert.False(string.IsNullOrEmpty(looks.pointer.caption));
        Assert.True(ScoreTemplates.FlagHigh(looks.pointer) > ScoreTemplates.FlagLow(looks.pointer));
    }
}
