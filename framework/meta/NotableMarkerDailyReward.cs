/*
 * Re-reads the claim state when enabled and on each claim event, so the marker follows it without
 * polling.
 */
using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>Marks a button while today's reward is still unclaimed.</summary>
public sealed class NotableMarkerDailyReward : NotableMarker
{
    private Action<int>? _onClaimed;

    public override bool notable => TarnixManager.instance is { } m && !m.hasDailyRewardClaimed;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Kept so that OnDisable removes the same delegate.
        _onClaimed ??= _ => UpdateMarker();
        GameEvent.DailyRewardClaimed += _onClaimed;
    }

    protected override void OnDisable() => GameEvent.DailyRewardClaimed -= _onClaimed;
}
