using System.Collections;
using Bounce.Engine;

namespace Bounce.Game.World;

/// <summary>Switches its object off <see cref="delay"/> seconds (game time) after each activation.</summary>
public sealed class DelayedObjectDisabler : Component
{
    public float delay;

    private WaitForSeconds? _wait;

    protected override void OnEnable()
    {
        _wait ??= new WaitForSeconds(delay);
        _wait.seconds = delay;
        StartCoroutine(DisableLater());
    }

    private IEnumerator DisableLater()
    {
        yield return _wait;
        gameObject.SetActive(false);
    }
}
