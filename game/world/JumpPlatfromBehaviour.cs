/*
 * Keeps a list of the jump pads in a row, filled through AddSegmentPart after OnEnable has emptied
 * it. When the player touches the row, the piece receiving the contact triggers the press
 * animation on every listed pad and ends the combo look of those that have one.
 */
using Bounce.Engine;
using Bounce.Engine.Animation;
using Bounce.Engine.Physics;
using Bounce.Game.Flow;

namespace Bounce.Game.World;

/// <summary>A jump pad piece; every pad of its row presses when the player lands on one of them.</summary>
public class JumpPlatfromBehaviour : Platform
{
    public const string JumpTriggerName = "jump";

    public Animator? animator;
    public List<JumpPlatfromBehaviour> platformPartsList = new(RunCapacity);
    public int jumpTrigger;

    protected override void Awake()
    {
        base.Awake();
        jumpTrigger = Animator.StringToHash(JumpTriggerName);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Pads left from an earlier activation would otherwise be pressed along with the new row.
        platformPartsList.Clear();
    }

    protected override void ResetForNewBuild(Component template)
    {
        base.ResetForNewBuild(template);
        platformPartsList.Clear();
    }

    protected override void AddSegmentPart(Platform piece)
    {
        // Pieces of other kinds are left out, so list positions need not match positions in the
        // row.
        if (piece is JumpPlatfromBehaviour jump) platformPartsList.Add(jump);
    }

    public void RunAnimation() => animator?.SetTrigger(jumpTrigger);

    protected override void OnSegmentContact(Collision2D collision)
    {
        if (!collision.gameObject.CompareTag(GameTags.Player)) return;
        for (int i = 0; i < platformPartsList.Count; i++)
        {
            var part = platformPartsList[i];
            part.RunAnimation();
            if (part.isComboPlatform) part.DisableComboLook(true);
        }
    }
}
