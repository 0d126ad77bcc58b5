using Bounce.Engine;

namespace Bounce.Game.World;

/// <summary>A portal of the course. An entrance knows its exit, set when the pair is placed.</summary>
public sealed class Portal : Component
{
    /// <summary>The paired exit; null on an exit and on an entrance whose exit is not placed yet.</summary>
    public Portal? otherSidePortal;

    // A pooled entrance must not lead to last time's exit.
    protected override void OnDisable() => otherSidePortal = null;

    protected override bool ResetsForNewBuild => true;

    protected override void ResetForNewBuild(Component template) => otherSidePortal = ((Portal)template).otherSidePortal;
}
