using System.Numerics;
using Bounce.Engine;

namespace Bounce.Game.World;

/// <summary>Designer looks and timings of the score display and the score pointers (assets/game/world/score.json).</summary>
public sealed class ScoreLooks
{
    public const string AssetPath = "game/world/score.json";

    public ScoreDisplayLook display = new();
    public ScorePointerLook pointer = new();
}

/// <summary>The score at the top of the screen and its two plus labels, in canvas units from the top centre.</summary>
public sealed class ScoreDisplayLook
{
    public float waitTime = 0.5f;
    public float hideTime = 0.12f;
    public float punchScaleTime = 0.2f;
    public string fontName = "";
    public int scoreFontSize = 140;
    public Vector2 scorePosition = new(0f, -220f);
    public Vector2 scoreSize = new(900f, 220f);
    public Color scoreColor = Color.White;
    /// <summary>The number is bold with a dark rim, so it reads over light and dark skies alike.</summary>
    public bool scoreBold = true;
    public float scoreOutlineWidth = 6f;
    public Color scoreOutlineColor = new(0f, 0f, 0f, 0.45f);
    public int additionalFontSize = 64;
    public Vector2 additionalPosition1 = new(0f, -380f);
    public Vector2 additionalPosition2 = new(0f, -380f);
    public Vector2 additionalSize = new(400f, 100f);
    public Color additionalColor = Color.White;
    /// <summary>How fast a plus label rises while it shows, canvas units per second.</summary>
    public float additionalRiseSpeed;
    /// <summary>The glint that sweeps over the score now and then: the band it crosses, its own width, colour and timing.</summary>
    public Vector2 shineArea = new(360f, 180f);
    public float shineWidth = 36f;
    public Color shineColor = new(1f, 1f, 1f, 0.18f);
    public float shineMoveTime = 0.5f;
    public Vector2 shinePause = new(4f, 8f);
}

/// <summary>A post with a flag, a caption on the flag and a label above; a tall trigger the player passes through.</summary>
public sealed class ScorePointerLook
{
    public float postHeight = 2f;
    public float postRadius = 0.04f;
    public Vector3 flagSize = new(0.5f, 0.32f, 0.04f);
    /// <summary>Where the flag waits (fraction of the post) until it is hoisted to the top when passed.</summary>
    public float flagStartHeight = 0.55f;
    public float hoistTime = 0.5f;
    public float popScale = 1.3f;
    /// <summary>Word key of the caption on the flag; empty leaves the flag bare.</summary>
    public string caption = "";
    public float captionSize = 0.14f;
    public Color captionColor = Color.Black;
    public float labelSize = 0.3f;
    public Vector3 labelOffset = new(0f, 0.35f, 0f);
    public Color labelColor = Color.White;
    public string font = "";
    public Color postColor = Color.White;
    public Color flagColor = Color.White;
    public Vector2 colliderSize = new(0.3f, 30f);
    public Vector2 colliderOffset = new(0f, 5f);
    public int warmUp = 2;
}
