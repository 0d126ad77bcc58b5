using Tarnix.Manager;

namespace Tarnix.UI;

/// <summary>Marks a button while the player has some of a currency (keys for the wheel).</summary>
public sealed class NotableMarkerCurrency : NotableMarker
{
    public int currencyIndex;

    private Action<int, int>? _onCurrencyUpdated;

    public override bool notable => TarnixManager.instance is { } m && m.GetCurrency(currencyIndex) > 0;

    protected override void OnEnable()
    {
        base.OnEnable();
        _onCurrencyUpdated ??= (_, index) => { if (index == currencyIndex) UpdateMarker(); };
        GameEvent.CurrencyUpdated += _onCurrencyUpdated;
    }

    protected override void OnDisable() => GameEvent.CurrencyUpdated -= _onCurrencyUpdated;
}
