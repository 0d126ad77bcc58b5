using Bounce.Engine;

namespace Bounce.Game.Ui;

/// <summary>
/// What the screens drive their animations through: named triggers and integers. Each kind plays
/// its own tweens and reports the end of an opening or closing through the relay components, as
/// animation events would.
/// </summary>
public abstract class UiAnimator : Component
{
    public virtual void SetTrigger(string name) { }
    public virtual void SetInteger(string name, int value) { }
}
