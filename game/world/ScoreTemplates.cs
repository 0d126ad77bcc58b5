/*
 * Builds the score display and the score pointers in code from look objects, which LoadLooks reads
 * from an asset. CreateScoreDisplay assembles the texts and the shine under a canvas, then hands
 * them to a ScoreAnimationController that drives them from there on. CreatePool builds the pointer
 * template through CreateScorePointerTemplate only when the pool does not exist yet. The flag
 * heights from FlagLow and FlagHigh go both into the flag's placement and into its animation
 * clips, so the two agree. Nothing is remembered between calls; the finished objects hold the
 * result.
 */
using System.Numerics;
using Bounce.Engine;
using Bounce.Engine.Animation;
using Bounce.Engine.Data;
using Bounce.Engine.Physics;
using Bounce.Engine.Pooling;
using Bounce.Engine.Rendering;
using Bounce.Engine.Tweening;
using Bounce.Engine.UI;
using Bounce.Game.Flow;
using Bounce.Game.Presentation;
using Bounce.Game.TemplateKit;

namespace Bounce.Game.World;

/// <summary>Builds the score display on the game canvas and the score pointer template and pool from the designers' looks.</summary>
public static class ScoreTemplates
{
    /// <summary>
    /// The animation clips find the flag by this path below the object that carries the animator,
    /// so the child must bear exactly this name.
    /// </summary>
    public const string FlagPath = "Flag";
    private const string IdleState = "Idle", PassedState = "Passed";

    /// <summary>Loads the looks; a missing or broken file is logged and gives the code defaults.</summary>
    public static ScoreLooks LoadLooks(string asset = ScoreLooks.AssetPath)
    {
        // Only an AssetException is turned into defaults; any other exception reaches the caller.
        try { return Assets.Load<ScoreLooks>(asset); }
        catch (AssetException e)
        {
            Log.Error(e.Message);
            return new ScoreLooks();
        }
    }

    /// <summary>
    /// The score display under <paramref name="canvas"/>: the number at the top centre (hidden until
    /// <see cref="ScoreAnimationController.ShowScoreText"/>) and its two plus labels.
    /// </summary>
    public static ScoreAnimationController CreateScoreDisplay(Canvas canvas, ScoreDisplayLook look)
    {
        var root = new GameObject("ScoreDisplay");
        // Kept inactive until the controller has all its references: its Awake records the
        // anchored positions of both plus labels, and without them the labels would later rise
        // from (0, 0).
        root.SetActive(false);
        root.transform.SetParent(canvas.transform, false);
        RectTransform.Of(root).Stretch();

        // The look's own alpha is dropped. The number starts at alpha 0, and ShowScoreText fades
        // it from its current alpha to 1.
        var score = AddText(root, "ScoreText", look.scorePosition, look.scoreSize, look.fontName, look.scoreFontSize, look.scoreColor.WithAlpha(0f));
        score.text = "0";
        if (look.scoreBold) score.fontStyle = FontStyle.Bold;
        score.outlineWidth = look.scoreOutlineWidth;
        score.outlineColor = look.scoreOutlineColor;
        var plus1 = AddText(root, "AdditionalScoreText1", look.additionalPosition1, look.additionalSize, look.fontName, look.additionalFontSize, look.additionalColor.WithAlpha(0f));
        var plus2 = AddText(root, "AdditionalScoreText2", look.additionalPosition2, look.additionalSize, look.fontName, look.additionalFontSize, look.additionalColor.WithAlpha(0f));
        // The rim is scaled down for the smaller plus labels: a score outline of 6 gives them 3.6.
        plus1.outlineWidth = plus2.outlineWidth = look.scoreOutlineWidth * 0.6f;
        plus1.outlineColor = plus2.outlineColor = look.scoreOutlineColor;

        AddShine(score.gameObject, look);

        var c = root.AddComponent<ScoreAnimationController>();
        c.scoreText = score;
        c.scoreTextRect = score.rectTransform;
        c.additionalScoreText1 = plus1;
        c.additionalScoreText2 = plus2;
        c.waitTime = look.waitTime;
        c.hideTime = look.hideTime;
        c.punchScaleTime = look.punchScaleTime;
        c.additionalRiseSpeed = look.additionalRiseSpeed;
        root.SetActive(true);
        return c;
    }

    /// <summary>A masked band over the score that a light streak sweeps across.</summary>
    private static UIRibbonLight AddShine(GameObject score, ScoreDisplayLook look)
    {
        var band = new GameObject("Shine");
        // As a child of the number, the band also follows its punch scaling.
        band.transform.SetParent(score.transform, false);
        var bandRect = RectTransform.Of(band);
        bandRect.sizeDelta = look.shineArea;
        band.AddComponent<Mask>().showMaskGraphic = false;

        var streak = new GameObject("RibbonLight");
        // Inactive while it is put together, so the light is enabled only once its band, sweep
        // time and pause are set.
        streak.SetActive(false);
        streak.transform.SetParent(band.transform, false);
        var rect = RectTransform.Of(streak);
        // The streak is as tall as the band and only as wide as shineWidth, by default 36 by 180
        // in a band 360 wide.
        rect.sizeDelta = new Vector2(look.shineWidth, look.shineArea.Y);
        streak.AddComponent<Image>().color = look.shineColor;
        var light = streak.AddComponent<UIRibbonLight>();
        light.parentRectTransform = bandRect;
        light.moveTime = look.shineMoveTime;
        // Despite its name, duration takes the look's pause pair, (4, 8) by default; the time of a
        // sweep goes into moveTime.
        light.duration = look.shinePause;
        streak.SetActive(true);
        return light;
    }

    // Anchored to the top centre of the canvas (portrait: the number sits above the course).
    private static Text AddText(GameObject parent, string name, Vector2 position, Vector2 size, string font, int fontSize, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        var rect = RectTransform.Of(go);
        // Both anchors sit on one point, so the position is an offset from the top centre and
        // negative Y goes down: (0, -220) is 220 units below the top edge.
        rect.anchorMin = rect.anchorMax = new Vector2(0.5f, 1f);
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        var text = go.AddComponent<Text>();
        text.fontName = font;
        text.fontSize = fontSize;
        text.color = color;
        text.alignment = TextAnchor.MiddleCenter;
        // A long score may run past its rectangle instead of being wrapped or cut.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.verticalOverflow = VerticalWrapMode.Overflow;
        return text;
    }

    /// <summary>
    /// The score pointer: a post with a flag (and the look's caption on it), the label above, a tall
    /// trigger tagged "ScorePointer", and an animator whose "OnPassed" trigger hoists the flag.
    /// </summary>
    public static GameObject CreateScorePointerTemplate(ScorePointerLook look)
    {
        var go = GameObject.CreateTemplate(PoolNames.ScorePointer);
        go.tag = GameTags.ScorePointer;

        // Raised by half its height to put the foot at the root's origin: a post of 2 is centred
        // at 1. Initialize places the root at height 0.
        var post = Child(go, "Post", new Vector3(0f, look.postHeight * 0.5f, 0f));
        post.transform.localScale = new Vector3(look.postRadius * 2f, look.postHeight, look.postRadius * 2f);
        AddRenderer(post, PrimitiveMesh.Cylinder, Unlit("ScorePointerPost", look.postColor));

        // Half the flag's width plus the post's radius makes the flag's inner edge touch the post:
        // 0.25 + 0.04 = 0.29.
        float flagX = look.flagSize.X * 0.5f + look.postRadius;
        float low = FlagLow(look), high = FlagHigh(look);
        var flag = Child(go, FlagPath, new Vector3(flagX, low, 0f));
        // The size goes on this child, not on the flag itself, because the clips overwrite the
        // flag's scale and the caption would be stretched by it.
        var cloth = Child(flag, "Cloth", Vector3.Zero);
        cloth.transform.localScale = look.flagSize;
        AddRenderer(cloth, PrimitiveMesh.Box, Unlit("ScorePointerFlag", look.flagColor));
        if (!string.IsNullOrEmpty(look.caption))
        {
            // One flag thickness along negative Z puts the caption in front of the cloth, whose
            // face lies at half a thickness. Being under the flag, it is hoisted and scaled with
            // it.
            var caption = Child(flag, "Caption", new Vector3(0f, 0f, -look.flagSize.Z)).AddComponent<TextLabel3D>();
            caption.text = WordTable.Get(look.caption);
            caption.fontSize = look.captionSize;
            caption.color = look.captionColor;
            caption.font = look.font;
            caption.sortingOrder = 1;
        }

        // Attached to the root, so it stays put while the flag moves. Its text comes later, from
        // ScorePointer.Initialize.
        var label = Child(go, "Label", new Vector3(0f, look.postHeight, 0f) + look.labelOffset).AddComponent<TextLabel3D>();
        label.fontSize = look.labelSize;
        label.color = look.labelColor;
        label.font = look.font;

        var trigger = go.AddComponent<BoxCollider2D>();
        trigger.isTrigger = true;
        // With the defaults, a height of 30 around an offset of 5 covers Y from -10 to 20.
        trigger.size = look.colliderSize;
        trigger.offset = look.colliderOffset;

        var pointer = go.AddComponent<ScorePointer>();
        pointer.scoreText = label;
        pointer.animator = AddPassedAnimator(go, look, low, high);
        return go;
    }

    /// <summary>Creates the pool "ScorePointer" in the active scene unless the scene already has one.</summary>
    public static Pool CreatePool(ScorePointerLook look, Transform? parent = null)
    {
        var pools = Runtime.Current.Pools;
        // An existing pool is returned as it is; look and parent are then ignored.
        if (pools.TryGetPool(PoolNames.ScorePointer, out var existing)) return existing;
        // At least one instance is requested, even when warmUp is 0 or negative.
        return pools.CreatePool(PoolNames.ScorePointer, CreateScorePointerTemplate(look), Math.Max(1, look.warmUp), parent);
    }

    /// <summary>
    /// Height of the flag's centre while it waits: 2 * 0.55 = 1.1 by default.
    /// </summary>
    public static float FlagLow(ScorePointerLook look) => look.postHeight * look.flagStartHeight;
    /// <summary>
    /// Half the flag's height is taken off so that its top edge ends level with the post's: 2 -
    /// 0.16 = 1.84.
    /// </summary>
    public static float FlagHigh(ScorePointerLook look) => look.postHeight - look.flagSize.Y * 0.5f;

    // Idle holds the flag low (a pooled pointer comes back lowered); Passed hoists it with a pop.
    private static Animator AddPassedAnimator(GameObject go, ScorePointerLook look, float low, float high)
    {
        // The floor keeps the clip's length above zero when the look gives a hoist time of 0 or
        // less.
        float t = Math.Max(0.01f, look.hoistTime);
        // Idle writes both properties that Passed changes; leaving one out would let a reused
        // pointer keep its old value.
        var idleClip = new AnimationClip(IdleState, 0f)
            .AddTween(FlagPath, AnimatedProperty.LocalPositionY, low, low, 0f, 0f)
            .AddTween(FlagPath, AnimatedProperty.LocalScale, 1f, 1f, 0f, 0f);
        // OutBack carries the flag a little past its final height before it settles. The two scale
        // tweens follow each other without a gap: at 0.5 s the flag grows for 0.2 s and shrinks
        // for 0.3 s.
        var passedClip = new AnimationClip(PassedState, t)
            .AddTween(FlagPath, AnimatedProperty.LocalPositionY, low, high, 0f, t, Ease.OutBack)
            .AddTween(FlagPath, AnimatedProperty.LocalScale, 1f, look.popScale, 0f, t * 0.4f, Ease.OutQuad)
            .AddTween(FlagPath, AnimatedProperty.LocalScale, look.popScale, 1f, t * 0.4f, t * 0.6f, Ease.InOutQuad);
        var controller = new AnimatorController(PoolNames.ScorePointer);
        controller.AddParameter(AnimatorParameters.OnPassed, AnimatorControllerParameterType.Trigger);
        var idle = controller.AddState(IdleState, idleClip);
        var passed = controller.AddState(PassedState, passedClip);
        controller.defaultState = idle;
        // No transition leads out of Passed, so the flag stays up until the animator is put back
        // to its default state.
        idle.AddTransition(passed).WhenTrigger(AnimatorParameters.OnPassed);
        var animator = go.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>
    /// Each call makes a new material.
    /// </summary>
    private static Material Unlit(string name, Color color) => new(Shader.Find("Bounce/Unlit")) { name = name, color = color };

    private static void AddRenderer(GameObject go, PrimitiveMesh mesh, Material material)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.sharedMaterial = material;
    }

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = localPosition;
        return go;
    }
}
